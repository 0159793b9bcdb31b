using System.Numerics;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillbrook.Engine.RaylibBackend;

/// Draws the frame's draw list straight into the window, the canvas in the middle of it in real
/// pixels, with the letterbox around it. The frame's quads are written into a buffer of our own
/// first: a frame exactly like the one on screen is not drawn again (the window keeps showing it),
/// and a capture draws the last frame again into a texture. Everything is premultiplied.
public sealed unsafe class RaylibRenderer : IRenderer, IScreenCapture, ISpritePainter, IDisposable
{
    /// A picture unchanged for this long is drawn again anyway, in case the window system lost it.
    const double REFRESH_SECONDS = 0.5;
    /// Corners that moved less than this (in pixels) since the frame on screen leave it as it is.
    const float STILL_PIXELS = 1f / 32;

    readonly FontLibrary _fonts;
    readonly FontAtlases _atlases = new();
    readonly SpriteTextures _sprites;
    readonly List<TextLine> _lines = new(8);
    // the frame being written and the one on screen
    QuadWriter _quads = new(), _shown = new();
    // where the frame being shown differs from the one before it; empty: drawn whole
    readonly List<PixelRect> _damage = new(4);
    // what else decides the picture: the canvas's place in the window, the window, the letterbox
    (int x, int y, int w, int h, int screenW, int screenH, Color letterbox) _layout, _shownLayout;
    long _shownAt;
    bool _invalid = true;
    float _scale;
    Matrix3x2 _toPixels;
    int _clip = -2;

    /// Set by a host that records frames: the stamps below are then taken.
    public bool Measure;
    /// Stopwatch timestamp and main-thread CPU (ns) when the last frame's drawing was done, before the swap.
    public long DrawEnd { get; private set; }
    public long DrawEndCpuNs { get; private set; }
    /// Texture changes while drawing the last frame, and sprites and glyph atlases painted during it.
    public int TextureSwitches { get; private set; }
    public int Rasterised => _sprites.MadeThisFrame + _atlases.BuiltThisFrame;
    /// Whether the last frame was drawn and put on screen; false when the one shown already was it.
    public bool Presented { get; private set; }
    /// Told of each sprite painted, with its pixel size.
    public Action<Sprite, int, int>? SpritePainted { set => _sprites.Made = value; }
    /// Told of each glyph atlas painted.
    public Action<GlyphAtlas>? GlyphAtlasBuilt { set => _atlases.Built = value; }
    /// Bytes of the glyph atlases' textures.
    public long GlyphAtlasBytes => _atlases.TextureBytes;
    /// Bytes of the sprites' textures: the atlas pages and the pictures with one of their own.
    public long SpriteBytes => _sprites.TextureBytes;

    /// What the letterbox around the canvas is filled with.
    public static readonly Color DefaultLetterbox = new(0.06f, 0.06f, 0.09f);
    public Color Letterbox = DefaultLetterbox;

    public IFontMetrics Fonts => _fonts;

    public RaylibRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _sprites = new SpriteTextures(fonts);
        // the runtime makes a native call's stub on its first use, and that allocates: the first
        // texture given back (a loading window's backdrop, swept in play) would pay it mid-game.
        // Texture 0 is none; giving it back does nothing.
        Raylib.UnloadTexture(default);
        // Skia keeps every glyph it painted, 2 MB of them by default; each glyph is painted into
        // an atlas once, and again only when its atlas is rebuilt
        SkiaSharp.SKGraphics.SetFontCacheLimit(FONT_CACHE_BYTES);
    }

    const long FONT_CACHE_BYTES = 256 * 1024;

    public void Prepare(IReadOnlyList<SpriteUse> uses, bool fresh) => _sprites.Prepare(uses, fresh);

    // ---- painting ahead ------------------------------------------------------------------------

    /// Painting ahead of use stops for the frame after this long, so a loading window keeps moving.
    const double PREPARE_BUDGET_MS = 6;
    // the scene's texts, and how many of them have had their glyphs asked for at the canvas scale
    readonly List<TextUse> _texts = new();
    int _textsAsked;
    float _textsAt;

    /// The texts the scene holds now, in place of those named before; their atlases are painted
    /// over the next frames (again after a change of the window's scale).
    public void PrepareTexts(IReadOnlyList<TextUse> uses)
    {
        _texts.Clear();
        _texts.AddRange(uses);
        _textsAsked = 0;
    }

    /// Paints what was named ahead, a few milliseconds' worth a frame: sprites, then glyphs.
    void PaintAhead()
    {
        var deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(PREPARE_BUDGET_MS * System.Diagnostics.Stopwatch.Frequency / 1000);
        _sprites.BeginFrame(_scale, deadline);
        if (_textsAt != _scale)
        {
            _textsAt = _scale;
            _textsAsked = 0;
        }
        while (_textsAsked < _texts.Count && System.Diagnostics.Stopwatch.GetTimestamp() < deadline) AskAhead(_texts[_textsAsked++]);
        _atlases.BuildAhead(deadline);
    }

    /// An atlas of the common glyphs at up to this many pixels an em costs little (some 100 KB).
    const float SMALL_ATLAS_PIXELS = 32;

    /// Asks for a text's glyphs at the sizes it is drawn at: at rest, and at its largest when a
    /// pulse or a running tween takes it there. An empty text that fits its string to its box
    /// gets its string in play and may be drawn at any size down to its smallest: the small
    /// ones of those sizes are asked for too.
    void AskAhead(TextUse use)
    {
        var t = use.Text;
        if (t.IsDestroyed) return;
        var (_, size) = DrawList.LocalRect(t.Transform);
        var fontSize = TextLayout.Layout(t, size, Fonts, _lines);
        if (fontSize <= 0) return;
        var rest = FontAtlases.BucketFor(fontSize * use.Scale * _scale);
        var peak = FontAtlases.BucketFor(fontSize * use.Peak * _scale);
        if (peak != rest) AskAhead(t, OutlineRatio(t, fontSize), peak);
        if (!t.BestFit || !string.IsNullOrEmpty(t.Value) || t.MinFontSize >= fontSize)
        {
            // at rest it may be drawn from the next size up
            if (peak != rest + 1) AskAhead(t, OutlineRatio(t, fontSize), rest);
            return;
        }
        var smallest = FontAtlases.BucketFor(t.MinFontSize * use.Scale * _scale);
        foreach (var bucket in FontAtlases.Covering(smallest, rest))
            if (bucket == rest || FontAtlases.BucketSize(bucket) <= SMALL_ATLAS_PIXELS)
                AskAhead(t, OutlineRatio(t, FontAtlases.BucketSize(bucket) / (use.Scale * _scale)), bucket);
    }

    /// `outline`: the outline's width against the font size (0 for none).
    void AskAhead(Text t, float outline, int bucket)
    {
        var set = _fonts.For(t.Bold);
        // the common glyphs even while the text is empty: a counter or a label set later
        var primary = _atlases.Get(set.Primary, bucket);
        _atlases.RequestAhead(primary, FontAtlases.OutlineSteps(primary, outline));
        if (!string.IsNullOrEmpty(t.Value))
            for (var li = 0; li < _lines.Count; li++)
                AskAhead(set, t.Value.AsSpan(_lines[li].Start, _lines[li].Length), outline, bucket);
        if (!string.IsNullOrEmpty(t.ExpectedCharacters)) AskAhead(set, t.ExpectedCharacters, outline, bucket);
    }

    void AskAhead(FontSet set, ReadOnlySpan<char> text, float outline, int bucket)
    {
        foreach (var run in set.Shape(text).Runs)
        {
            var atlas = _atlases.Get(run.Face, bucket);
            var steps = FontAtlases.OutlineSteps(atlas, outline);
            foreach (var g in run.Glyphs)
            {
                _atlases.RequestAhead(atlas, new GlyphKey(g));
                if (steps > 0) _atlases.RequestAhead(atlas, new GlyphKey(g, steps));
            }
        }
    }

    /// The next frame is drawn even if it looks the same (the window was uncovered, refocused, restored).
    public void Invalidate() => _invalid = true;

    public void Render(Scene scene, DrawList list)
    {
        var screen = scene.Screen;
        var vp = screen.Viewport;
        var w = Math.Max(1, (int)MathF.Round(vp.w));
        var h = Math.Max(1, (int)MathF.Round(vp.h));
        _layout = ((int)MathF.Round(vp.x), (int)MathF.Round(vp.y), w, h, screen.Width, screen.Height, Letterbox);
        _scale = w / screen.DesignWidth;
        _toPixels = new Matrix3x2(_scale, 0, 0, -_scale, w * 0.5f, h * 0.5f);

        _atlases.BeginFrame();
        PaintAhead();
        _quads.Begin(w, h);
        _clip = -1;
        var items = list.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            SetClip(list, it.Clip);
            var m = it.World * _toPixels;
            switch (it.Graphic)
            {
                case UI.Image img: DrawImage(img, m, it.Alpha); break;
                case Text txt: DrawText(txt, m, it.Alpha); break;
                case ParticleEmitter pe: DrawParticles(pe, m, it.Alpha); break;
            }
        }

        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        // the frame after the probe is drawn whole, over the marked pixel
        var probed = _probe == Probe.Marked;
        if (probed) ReadProbe();
        var refresh = System.Diagnostics.Stopwatch.GetElapsedTime(_shownAt, now).TotalSeconds >= REFRESH_SECONDS;
        // textures painted this frame may sit where old ones were, under the same names
        var whole = _invalid || Rasterised > 0 || _layout != _shownLayout || refresh || probed || _probe != Probe.Kept;
        Presented = whole || !_quads.SameAs(_shown, STILL_PIXELS);
        if (!Presented)
        {
            TextureSwitches = 0;
            Stamp();
            return;
        }
        if (KeepUnderlay(whole && (_invalid || Rasterised > 0 || _layout != _shownLayout))) whole = true;
        // a window that keeps its last frame needs only the places that changed drawn again
        if (!whole && !_quads.DamageSince(_shown, _damage)) whole = true;
        if (whole) _damage.Clear();
        (_quads, _shown) = (_shown, _quads);
        _shownLayout = _layout;
        _shownAt = now;
        _invalid = false;
        Present();
        if (_damage.Count > 0)
        {
            PartFrames++;
            foreach (var r in _damage) PartPixels += (long)r.W * r.H;
        }
        else WholeFrames++;
        if (CheckFrames) CheckFrame();
    }

    /// Draws the frame on screen into the back buffer and swaps; the host waits out the frame
    /// and reads the window's events itself. With damage, only its rectangles are drawn again.
    void Present()
    {
        Raylib.BeginDrawing();
        Draw();
        if (_probe == Probe.None) MarkProbe();
        Stamp();
        Raylib.SwapScreenBuffer();
    }

    void Draw()
    {
        var (x, y, w, h, _, _, letterbox) = _shownLayout;
        var fw = Raylib.GetRenderWidth();
        var fh = Raylib.GetRenderHeight();
        var glY = fh - (y + h);
        if (_damage.Count == 0)
        {
            if (x == 0 && y == 0 && w == fw && h == fh) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            else
            {
                // the bars in the letterbox colour, the canvas black underneath its pictures
                Raylib.ClearBackground(ToRl(letterbox));
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, glY, w, h);
                Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                Rlgl.DisableScissorTest();
            }
        }
        // the canvas's pixels map 1:1 onto its place in the window
        Rlgl.Viewport(x, glY, w, h);
        Ortho(w, h);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (_damage.Count == 0)
        {
            DrawUnderlay(w, h);
            TextureSwitches = _shown.Submit(x, y, fh, first: _underlayCount);
        }
        else
        {
            TextureSwitches = 0;
            foreach (var r in _damage)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x + r.X, fh - (y + r.Y + r.H), r.W, r.H);
                if (_underlayCount == 0) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                DrawUnderlay(w, h);
                TextureSwitches += _shown.Submit(x, y, fh, r, _underlayCount);
            }
        }
        Raylib.EndBlendMode();
        Rlgl.Viewport(0, 0, fw, fh);
        Ortho(fw, fh);
    }

    // ---- the still pictures under the frame -------------------------------------------------

    // The first quads of a frame (the backdrop, the board's panel and lanes) stay the same for
    // seconds while bricks move over them; painted once into a texture, they are copied in one
    // opaque quad instead of being blended again, layer on layer, every frame.
    const int UNDERLAY_WATCH_FRAMES = 30;
    RenderTexture2D _underlay;
    readonly QuadWriter _underlayQuads = new();
    int _underlayCount, _watchFrames, _watchPrefix = int.MaxValue;

    /// Keeps, drops or makes the underlay for the frame in `_quads`; true when the frame must be
    /// drawn whole because the underlay changed (what is on screen was drawn without it).
    bool KeepUnderlay(bool lost)
    {
        var changed = false;
        if (_underlayCount > 0 && (lost || _quads.CommonPrefix(_underlayQuads, _underlayCount) < _underlayCount))
        {
            _underlayCount = 0;
            changed = true;
        }
        // how far the frame stays the same from its first quad on, over a few frames
        _watchPrefix = lost ? 0 : Math.Min(_watchPrefix, _quads.CommonPrefix(_shown, int.MaxValue));
        if (++_watchFrames < UNDERLAY_WATCH_FRAMES) return changed;
        var still = _watchPrefix;
        _watchFrames = 0;
        _watchPrefix = int.MaxValue;
        if (_underlayCount > 0 || still < 2) return changed;
        BakeUnderlay(still);
        return true;
    }

    void BakeUnderlay(int count)
    {
        var (_, _, w, h, _, _, _) = _layout;
        if (_underlay.Id == 0 || _underlay.Texture.Width != w || _underlay.Texture.Height != h)
        {
            if (_underlay.Id != 0) Raylib.UnloadRenderTexture(_underlay);
            _underlay = ColourTarget(w, h);
        }
        Raylib.BeginTextureMode(_underlay);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _quads.Submit(0, 0, h, end: count);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _underlayQuads.CopyFrom(_quads, count);
        _underlayCount = count;
        UnderlaysMade++;
    }

    /// A render texture with colour only: raylib's own comes with a depth buffer as large as
    /// the colour, which 2D drawing never uses.
    static RenderTexture2D ColourTarget(int w, int h)
    {
        var fb = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fb);
        var colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fb, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fb,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }

    /// The underlay over the whole canvas (the scissor, if set, keeps it to a piece); it is
    /// opaque, so it stands for the black the canvas would be cleared to.
    void DrawUnderlay(int w, int h)
    {
        if (_underlayCount == 0) return;
        // a render texture keeps its bottom row first
        Rlgl.SetTexture(_underlay.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    // ---- does the window keep its last frame? ----------------------------------------------

    enum Probe { None, Marked, Kept, Lost }
    Probe _probe;
    static readonly RlColor ProbeColor = new(3, 251, 7, 255);

    /// Puts a pixel of an unlikely colour in the window's corner before the first swap; if the
    /// back buffer still holds it at the next frame, the window keeps its last frame between
    /// swaps (a copying swap, as software renderers do) and frames can be drawn in pieces. A
    /// swap that flips buffers or leaves them undefined shows something else, and every frame
    /// is drawn whole, as before.
    void MarkProbe()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Raylib.ClearBackground(ProbeColor);
        Rlgl.DisableScissorTest();
        _probe = Probe.Marked;
    }

    void ReadProbe()
    {
        var px = Rlgl.ReadScreenPixels(1, 1);
        var kept = px != null && px[0] == ProbeColor.R && px[1] == ProbeColor.G && px[2] == ProbeColor.B;
        if (px != null) Raylib.MemFree(px);
        _probe = kept ? Probe.Kept : Probe.Lost;
        Log.Info(kept ? "the window keeps its last frame: frames are drawn again only where they changed"
                      : "the window does not keep its last frame: every frame is drawn whole");
    }

    /// Frames drawn whole and in pieces so far.
    public int WholeFrames { get; private set; }
    public int PartFrames { get; private set; }
    /// Times the still pictures under the frame were painted into the underlay.
    public int UnderlaysMade { get; private set; }
    /// Pixels drawn again by the frames drawn in pieces, all told.
    public long PartPixels { get; private set; }
    /// Compare every frame drawn in pieces or over the underlay with the same frame drawn whole
    /// from its quads (slow: for tests).
    public bool CheckFrames;
    /// Frames drawn in pieces or over the underlay that did not match the same frame drawn whole
    /// from its quads, and the largest channel difference seen.
    public int MismatchedFrames { get; private set; }
    public int LargestMismatch { get; private set; }

    /// Reads back the frame just put on screen (the back buffer still holds it), draws the same
    /// frame whole from its quads alone over it, without the underlay, and reads that too. The
    /// underlay went through a texture of its own, which may round a channel differently by a
    /// step or two; anything more is a fault.
    void CheckFrame()
    {
        if (_damage.Count == 0 && _underlayCount == 0) return;
        var fw = Raylib.GetRenderWidth();
        var fh = Raylib.GetRenderHeight();
        var shown = Rlgl.ReadScreenPixels(fw, fh);
        var underlay = _underlayCount;
        _damage.Clear();
        _underlayCount = 0;
        Draw();
        _underlayCount = underlay;
        Rlgl.DrawRenderBatchActive();
        var whole = Rlgl.ReadScreenPixels(fw, fh);
        try
        {
            var worst = 0;
            var a = new ReadOnlySpan<byte>(shown, fw * fh * 4);
            var b = new ReadOnlySpan<byte>(whole, fw * fh * 4);
            for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            if (worst > CHECK_TOLERANCE) MismatchedFrames++;
            LargestMismatch = Math.Max(LargestMismatch, worst);
        }
        finally
        {
            Raylib.MemFree(shown);
            Raylib.MemFree(whole);
        }
    }

    const int CHECK_TOLERANCE = 2;

    static void Ortho(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void Stamp()
    {
        if (!Measure) return;
        Rlgl.DrawRenderBatchActive();
        DrawEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawEndCpuNs = FrameRecorder.ThreadCpuNs();
    }

    internal static RlColor ToRl(Color c) => new((byte)(Mathf.Clamp01(c.r) * 255), (byte)(Mathf.Clamp01(c.g) * 255), (byte)(Mathf.Clamp01(c.b) * 255), (byte)(Mathf.Clamp01(c.a) * 255));

    void SetClip(DrawList list, int clip)
    {
        if (clip == _clip) return;
        _clip = clip;
        if (clip < 0) { _quads.SetClip(null); return; }
        var c = list.Clips[clip];
        var a = Vector2.Transform(new Vector2(c.X, c.Y + c.W), _toPixels);
        var x0 = (int)MathF.Floor(a.X); var y0 = (int)MathF.Floor(a.Y);
        var x1 = (int)MathF.Ceiling(a.X + c.Z * _scale); var y1 = (int)MathF.Ceiling(a.Y + c.W * _scale);
        _quads.SetClip(new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
    }

    // ---- images ----------------------------------------------------------------------------

    static float AxisScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    void DrawImage(UI.Image img, in Matrix3x2 m, float alpha)
    {
        var c = Rgba8.Premultiplied(img.Color, alpha);
        if (c.IsInvisible) return;
        var (min, size) = DrawList.LocalRect(img.Transform);
        if (size.X <= 0 || size.Y <= 0) return;
        var sprite = img.Sprite;
        if (sprite == null)
        {
            var white = _sprites.Atlas.White;
            if (img.Type == ImageType.Filled) DrawFilled(img, m, min, size, white, c);
            else _quads.Rect(white.Texture, m, min.X, min.Y, min.X + size.X, min.Y + size.Y, white.U0, white.V0, white.U1, white.V1, c);
            return;
        }

        if (img.PreserveAspect && sprite.Size.X > 0 && sprite.Size.Y > 0)
        {
            var k = MathF.Min(size.X / sprite.Size.X, size.Y / sprite.Size.Y);
            var fit = sprite.Size * k;
            min += (size - fit) * 0.5f;
            size = fit;
        }

        // pixels per design unit this sprite needs here; textures only ever grow, so a sprite
        // drawn at several sizes settles on its largest one instead of being remade each frame
        var stretch = img.Type == ImageType.Sliced || sprite.Size.X <= 0 || sprite.Size.Y <= 0
            ? 1f
            : MathF.Max(size.X / sprite.Size.X, size.Y / sprite.Size.Y);
        var painted = _sprites.Get(sprite, AxisScale(m) * stretch);
        var slot = painted.Slot;

        switch (img.Type)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(sprite, slot, m, min, size, c);
                break;
            case ImageType.Filled:
                DrawFilled(img, m, min, size, slot, c);
                break;
            default:
                // an opaque picture over the whole canvas hides everything drawn before it
                if (painted.Opaque && c.A == 255 && _clip < 0 && CoversCanvas(m, min, size)) _quads.Clear();
                _quads.Rect(slot.Texture, m, min.X, min.Y, min.X + size.X, min.Y + size.Y, slot.U0, slot.V0, slot.U1, slot.V1, c);
                break;
        }
    }

    bool CoversCanvas(in Matrix3x2 m, Vector2 min, Vector2 size)
    {
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) return false;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(min + size, m);
        var lo = Vector2.Min(a, b); var hi = Vector2.Max(a, b);
        return lo.X <= 0.01f && lo.Y <= 0.01f && hi.X >= _layout.w - 0.01f && hi.Y >= _layout.h - 0.01f;
    }

    void DrawSliced(Sprite sprite, in AtlasSlot tex, in Matrix3x2 m, Vector2 min, Vector2 size, Rgba8 c)
    {
        var b = sprite.Border; // left, bottom, right, top
        var sx = sprite.Size.X; var sy = sprite.Size.Y;
        var k = sprite.BorderScale(size);
        Span<float> xs = [min.X, min.X + b.X * k, min.X + size.X - b.Z * k, min.X + size.X];
        Span<float> ys = [min.Y, min.Y + b.Y * k, min.Y + size.Y - b.W * k, min.Y + size.Y];
        Span<float> us = [0, b.X / sx, 1 - b.Z / sx, 1];
        Span<float> vs = [1, 1 - b.Y / sy, b.W / sy, 0]; // texture rows run top down
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            _quads.Rect(tex.Texture, m, xs[i], ys[j], xs[i + 1], ys[j + 1], tex.U(us[i]), tex.V(vs[j + 1]), tex.U(us[i + 1]), tex.V(vs[j]), c);
        }
    }

    void DrawFilled(UI.Image img, in Matrix3x2 m, Vector2 min, Vector2 size, in AtlasSlot tex, Rgba8 c)
    {
        var f = Mathf.Clamp01(img.FillAmount);
        if (f <= 0) return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = img.FillOrigin == 1;
                var x0 = fromRight ? min.X + size.X * (1 - f) : min.X;
                var x1 = fromRight ? min.X + size.X : min.X + size.X * f;
                _quads.Rect(tex.Texture, m, x0, min.Y, x1, min.Y + size.Y, tex.U((x0 - min.X) / size.X), tex.V0, tex.U((x1 - min.X) / size.X), tex.V1, c);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = img.FillOrigin == 1;
                var y0 = fromTop ? min.Y + size.Y * (1 - f) : min.Y;
                var y1 = fromTop ? min.Y + size.Y : min.Y + size.Y * f;
                _quads.Rect(tex.Texture, m, min.X, y0, min.X + size.X, y1, tex.U0, tex.V(1 - (y1 - min.Y) / size.Y), tex.U1, tex.V(1 - (y0 - min.Y) / size.Y), c);
                break;
            }
            default:
                DrawRadial(img, m, min, size, tex, c, f);
                break;
        }
    }

    /// A pie of the rectangle: from the origin side, swept clockwise (or not) by the fill amount.
    void DrawRadial(UI.Image img, in Matrix3x2 m, Vector2 min, Vector2 size, in AtlasSlot tex, Rgba8 c, float f)
    {
        var centre = min + size * 0.5f;
        var half = size * 0.5f;
        // origins: 0 bottom, 1 right, 2 top, 3 left
        var start = (img.FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * Mathf.Deg2Rad;
        var dir = img.FillClockwise ? -1f : 1f;
        var sweep = f * MathF.Tau;
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = [new(half.X, half.Y), new(-half.X, half.Y), new(-half.X, -half.Y), new(half.X, -half.Y)];
        for (var i = 0; i < 4; i++)
        {
            // how far along the sweep each corner is
            var a = MathF.Atan2(corners[i].Y, corners[i].X);
            var d = (a - start) * dir;
            d %= MathF.Tau;
            if (d < 0) d += MathF.Tau;
            cornerAngles[i] = d;
        }
        cornerAngles.Sort();

        var prev = Edge(start, half);
        var done = 0f;
        for (var k = 0; k <= 4; k++)
        {
            var next = k < 4 ? cornerAngles[k] : sweep;
            if (next > sweep) next = sweep;
            if (next <= done) { if (k == 4) break; continue; }
            var p = Edge(start + dir * next, half);
            Tri(tex, m, centre, centre + prev, centre + p, min, size, c);
            prev = p;
            done = next;
            if (done >= sweep) break;
        }
    }

    static Vector2 Edge(float angle, Vector2 half)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    void Tri(in AtlasSlot tex, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 cc, Vector2 min, Vector2 size, Rgba8 col)
    {
        var t = tex;
        Vector2 Uv(Vector2 p) => new(t.U((p.X - min.X) / size.X), t.V(1 - (p.Y - min.Y) / size.Y));
        _quads.Triangle(tex.Texture, m, a, b, cc, Uv(a), Uv(b), Uv(cc), col);
    }

    // ---- text ------------------------------------------------------------------------------

    void DrawText(Text t, in Matrix3x2 m, float alpha)
    {
        if (string.IsNullOrEmpty(t.Value)) return;
        var main = Rgba8.Premultiplied(t.Color, alpha);
        if (main.IsInvisible) return;
        var (min, size) = DrawList.LocalRect(t.Transform);
        var fontSize = TextLayout.Layout(t, size, Fonts, _lines);
        if (fontSize <= 0 || _lines.Count == 0) return;
        var set = _fonts.For(t.Bold);
        var bucket = FontAtlases.BucketFor(fontSize * AxisScale(m));
        var outline = OutlineRatio(t, fontSize);

        // the atlas of each run, with every glyph in it before anything is drawn with it
        _picked.Clear();
        for (var li = 0; li < _lines.Count; li++)
            foreach (var run in set.Shape(t.Value.AsSpan(_lines[li].Start, _lines[li].Length)).Runs)
            {
                var atlas = _atlases.Pick(run.Face, bucket, run.Glyphs, outline);
                _picked.Add(atlas);
                var steps = FontAtlases.OutlineSteps(atlas, outline);
                foreach (var g in run.Glyphs)
                {
                    _atlases.Request(atlas, new GlyphKey(g));
                    if (steps > 0) _atlases.Request(atlas, new GlyphKey(g, steps));
                }
            }
        _atlases.FlushRequests();

        // every outline first, so no letter's outline lies over its neighbour's fill
        if (outline > 0) DrawLines(t, m, set, fontSize, min, size, outline, OutlineTint(t.OutlineColor, alpha));
        DrawLines(t, m, set, fontSize, min, size, 0f, main);
    }

    readonly List<GlyphAtlas> _picked = new(8);

    /// The outline's width against the font size, 0 for text without one.
    static float OutlineRatio(Text t, float fontSize) => t.OutlineWidth > 0 && t.OutlineColor.a > 0 ? t.OutlineWidth / fontSize : 0f;

    /// The outline's colour as one layer. It used to be eight offset copies laid over each other,
    /// and along an edge about three of them overlap, so a see-through outline read that much
    /// darker than its colour; the single outline shape keeps that look.
    internal static Rgba8 OutlineTint(Color c, float alpha)
    {
        var a = Mathf.Clamp01(c.a * alpha);
        var layered = 1 - (1 - a) * (1 - a) * (1 - a);
        return Rgba8.Premultiplied(c.WithAlpha(1), layered);
    }

    /// One pass over the lines: the outlines (`outline` above 0) or the letters, with the atlases
    /// picked for the runs.
    void DrawLines(Text t, in Matrix3x2 m, FontSet set, float fontSize, Vector2 min, Vector2 size, float outline, Rgba8 c)
    {
        var baselineEm = set.Primary.BaselineFromTopEm;
        var r = 0;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var pos = TextLayout.LinePosition(t.Alignment, size, line.Width, li, _lines.Count, fontSize, t.LineSpacing);
            var penX = min.X + pos.X;
            var baseline = min.Y + pos.Y - baselineEm * fontSize;
            foreach (var run in set.Shape(t.Value.AsSpan(line.Start, line.Length)).Runs)
            {
                var atlas = _picked[r++];
                var steps = FontAtlases.OutlineSteps(atlas, outline);
                if (atlas.TextureId == 0 || outline > 0 && steps == 0) continue;
                var u = fontSize / atlas.EmPixels; // design units per atlas pixel
                float tw = atlas.TextureWidth, th = atlas.TextureHeight;
                for (var i = 0; i < run.Glyphs.Length; i++)
                {
                    if (!atlas.TryGet(new GlyphKey(run.Glyphs[i], steps), out var g) || g.Width == 0) continue;
                    // glyph positions are in ems, y down from the baseline
                    var x0 = penX + run.Positions[i].X * fontSize + g.OffsetX * u;
                    var y1 = baseline - run.Positions[i].Y * fontSize - g.OffsetY * u;
                    var x1 = x0 + g.Width * u;
                    var y0 = y1 - g.Height * u;
                    float u0 = g.SrcX / tw, v0 = g.SrcY / th, u1 = (g.SrcX + g.Width) / tw, v1 = (g.SrcY + g.Height) / th;
                    _quads.Rect(atlas.TextureId, m, x0, y0, x1, y1, u0, v0, u1, v1, c);
                }
            }
        }
    }

    // ---- particles -------------------------------------------------------------------------

    void DrawParticles(ParticleEmitter pe, in Matrix3x2 m, float alpha)
    {
        var ps = pe.Particles;
        if (ps.Length == 0) return;
        var tex = pe.Sprite != null ? _sprites.Get(pe.Sprite, AxisScale(m) * 1.5f).Slot : _sprites.Atlas.Dot;
        for (var i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            var c = Rgba8.Premultiplied(p.Color, alpha);
            if (c.IsInvisible || p.Size <= 0) continue;
            var local = Matrix3x2.CreateRotation(p.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(p.Position) * m;
            var h = p.Size * 0.5f;
            _quads.Rect(tex.Texture, local, -h, -h, h, h, tex.U0, tex.V0, tex.U1, tex.V1, c);
        }
    }

    /// A sprite painted at a pixel size, straight (not premultiplied) RGBA, top row first.
    public byte[] SpritePixels(Sprite sprite, int width, int height) => _sprites.Pixels(sprite, width, height, premultiplied: false);

    // ---- capture ---------------------------------------------------------------------------

    /// The canvas as last drawn, top row first; null before the first frame. The last frame's
    /// quads are drawn again into a texture of the canvas's size.
    public FrameImage? CaptureFrame()
    {
        if (_shownLayout.w == 0) return null;
        var (_, _, w, h, _, _, _) = _shownLayout;
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _shown.Submit(0, 0, h);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // OpenGL keeps the texture bottom row first
                Raylib.ImageFlipVertical(&image);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                return new FrameImage(image.Width, image.Height, bytes);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    public void Dispose()
    {
        if (_underlay.Id != 0) Raylib.UnloadRenderTexture(_underlay);
        _sprites.Dispose();
        _atlases.Dispose();
        _fonts.Dispose();
    }
}
