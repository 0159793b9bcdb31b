using System.Numerics;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillbrook.Engine.RaylibBackend;

/// Draws the frame's draw list into a render texture the size of the letterboxed canvas in real
/// pixels, then puts that texture in the middle of the window. Everything is premultiplied.
public sealed unsafe class RaylibRenderer : IRenderer, IScreenCapture, ISpritePainter, IDisposable
{
    readonly FontLibrary _fonts;
    readonly FontAtlases _atlases = new();
    readonly SpriteTextures _sprites;
    readonly List<TextLine> _lines = new(8);
    RenderTexture2D _target;
    int _targetW, _targetH;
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
    /// Told of each sprite painted, with its pixel size.
    public Action<Sprite, int, int>? SpritePainted { set => _sprites.Made = value; }

    /// What the letterbox around the canvas is filled with.
    public static readonly Color DefaultLetterbox = new(0.06f, 0.06f, 0.09f);
    public Color Letterbox = DefaultLetterbox;

    public IFontMetrics Fonts => _fonts;

    public RaylibRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _sprites = new SpriteTextures(fonts);
    }

    public void Prepare(IReadOnlyList<SpriteUse> uses, bool fresh) => _sprites.Prepare(uses, fresh);

    /// The canvas as last drawn (y up in the texture, as OpenGL keeps it).
    public RenderTexture2D Target => _target;

    public void Render(Scene scene, DrawList list)
    {
        var screen = scene.Screen;
        var vp = screen.Viewport;
        var w = Math.Max(1, (int)MathF.Round(vp.w));
        var h = Math.Max(1, (int)MathF.Round(vp.h));
        if (w != _targetW || h != _targetH || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetW = w; _targetH = h;
        }
        _scale = w / screen.DesignWidth;
        _toPixels = new Matrix3x2(_scale, 0, 0, -_scale, w * 0.5f, h * 0.5f);

        _sprites.BeginFrame(_scale);
        _atlases.BuiltThisFrame = 0;
        QuadWriter.ResetCount();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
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
        SetClip(list, -1);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(Letterbox));
        var src = new Rectangle(0, 0, w, -h);
        var dst = new Rectangle(MathF.Round(vp.x), MathF.Round(vp.y), w, h);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, RlColor.White);
        Raylib.EndBlendMode();
        TextureSwitches = QuadWriter.Switches;
        if (Measure)
        {
            Rlgl.DrawRenderBatchActive();
            DrawEnd = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawEndCpuNs = FrameRecorder.ThreadCpuNs();
        }
        Raylib.EndDrawing();
    }

    internal static RlColor ToRl(Color c) => new((byte)(Mathf.Clamp01(c.r) * 255), (byte)(Mathf.Clamp01(c.g) * 255), (byte)(Mathf.Clamp01(c.b) * 255), (byte)(Mathf.Clamp01(c.a) * 255));

    void SetClip(DrawList list, int clip)
    {
        if (clip == _clip) return;
        if (_clip >= 0) Raylib.EndScissorMode();
        _clip = clip;
        if (clip < 0) return;
        var c = list.Clips[clip];
        var a = Vector2.Transform(new Vector2(c.X, c.Y + c.W), _toPixels);
        var x0 = (int)MathF.Floor(a.X); var y0 = (int)MathF.Floor(a.Y);
        var x1 = (int)MathF.Ceiling(a.X + c.Z * _scale); var y1 = (int)MathF.Ceiling(a.Y + c.W * _scale);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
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
            else QuadWriter.Rect(white.Texture, m, min.X, min.Y, min.X + size.X, min.Y + size.Y, white.U0, white.V0, white.U1, white.V1, c);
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
        var slot = _sprites.Get(sprite, AxisScale(m) * stretch).Slot;

        switch (img.Type)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(sprite, slot, m, min, size, c);
                break;
            case ImageType.Filled:
                DrawFilled(img, m, min, size, slot, c);
                break;
            default:
                QuadWriter.Rect(slot.Texture, m, min.X, min.Y, min.X + size.X, min.Y + size.Y, slot.U0, slot.V0, slot.U1, slot.V1, c);
                break;
        }
    }

    static void DrawSliced(Sprite sprite, in AtlasSlot tex, in Matrix3x2 m, Vector2 min, Vector2 size, Rgba8 c)
    {
        var b = sprite.Border; // left, bottom, right, top
        var sx = sprite.Size.X; var sy = sprite.Size.Y;
        // borders shrink together when the rectangle is smaller than they are
        var kx = b.X + b.Z > size.X ? size.X / (b.X + b.Z) : 1f;
        var ky = b.Y + b.W > size.Y ? size.Y / (b.Y + b.W) : 1f;
        Span<float> xs = [min.X, min.X + b.X * kx, min.X + size.X - b.Z * kx, min.X + size.X];
        Span<float> ys = [min.Y, min.Y + b.Y * ky, min.Y + size.Y - b.W * ky, min.Y + size.Y];
        Span<float> us = [0, b.X / sx, 1 - b.Z / sx, 1];
        Span<float> vs = [1, 1 - b.Y / sy, b.W / sy, 0]; // texture rows run top down
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            QuadWriter.Rect(tex.Texture, m, xs[i], ys[j], xs[i + 1], ys[j + 1], tex.U(us[i]), tex.V(vs[j + 1]), tex.U(us[i + 1]), tex.V(vs[j]), c);
        }
    }

    static void DrawFilled(UI.Image img, in Matrix3x2 m, Vector2 min, Vector2 size, in AtlasSlot tex, Rgba8 c)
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
                QuadWriter.Rect(tex.Texture, m, x0, min.Y, x1, min.Y + size.Y, tex.U((x0 - min.X) / size.X), tex.V0, tex.U((x1 - min.X) / size.X), tex.V1, c);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = img.FillOrigin == 1;
                var y0 = fromTop ? min.Y + size.Y * (1 - f) : min.Y;
                var y1 = fromTop ? min.Y + size.Y : min.Y + size.Y * f;
                QuadWriter.Rect(tex.Texture, m, min.X, y0, min.X + size.X, y1, tex.U0, tex.V(1 - (y1 - min.Y) / size.Y), tex.U1, tex.V(1 - (y0 - min.Y) / size.Y), c);
                break;
            }
            default:
                DrawRadial(img, m, min, size, tex, c, f);
                break;
        }
    }

    /// A pie of the rectangle: from the origin side, swept clockwise (or not) by the fill amount.
    static void DrawRadial(UI.Image img, in Matrix3x2 m, Vector2 min, Vector2 size, in AtlasSlot tex, Rgba8 c, float f)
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

    static void Tri(in AtlasSlot tex, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 cc, Vector2 min, Vector2 size, Rgba8 col)
    {
        var t = tex;
        Vector2 Uv(Vector2 p) => new(t.U((p.X - min.X) / size.X), t.V(1 - (p.Y - min.Y) / size.Y));
        QuadWriter.Triangle(tex.Texture, m, a, b, cc, Uv(a), Uv(b), Uv(cc), col);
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

        // make sure every glyph is in its atlas before anything is drawn with it
        for (var li = 0; li < _lines.Count; li++)
            foreach (var run in set.Shape(t.Value.AsSpan(_lines[li].Start, _lines[li].Length)).Runs)
            {
                var atlas = _atlases.Get(run.Face, bucket);
                foreach (var g in run.Glyphs) _atlases.Request(atlas, g);
            }
        _atlases.FlushRequests();

        if (t.OutlineWidth > 0 && t.OutlineColor.a > 0)
        {
            var oc = Rgba8.Premultiplied(t.OutlineColor, alpha);
            var ow = t.OutlineWidth;
            for (var k = 0; k < 8; k++)
            {
                var ang = k * MathF.PI / 4f;
                DrawLines(t, m, set, bucket, fontSize, min, size, new Vector2(MathF.Cos(ang) * ow, MathF.Sin(ang) * ow), oc);
            }
        }
        DrawLines(t, m, set, bucket, fontSize, min, size, Vector2.Zero, main);
    }

    void DrawLines(Text t, in Matrix3x2 m, FontSet set, int bucket, float fontSize, Vector2 min, Vector2 size, Vector2 offset, Rgba8 c)
    {
        var baselineEm = set.Primary.BaselineFromTopEm;
        for (var li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            var pos = TextLayout.LinePosition(t.Alignment, size, line.Width, li, _lines.Count, fontSize, t.LineSpacing);
            var penX = min.X + pos.X + offset.X;
            var baseline = min.Y + pos.Y - baselineEm * fontSize + offset.Y;
            foreach (var run in set.Shape(t.Value.AsSpan(line.Start, line.Length)).Runs)
            {
                var atlas = _atlases.Get(run.Face, bucket);
                if (atlas.TextureId == 0) continue;
                var u = fontSize / atlas.EmPixels; // design units per atlas pixel
                float tw = atlas.TextureWidth, th = atlas.TextureHeight;
                for (var i = 0; i < run.Glyphs.Length; i++)
                {
                    if (!atlas.TryGet(run.Glyphs[i], out var g) || g.Width == 0) continue;
                    // glyph positions are in ems, y down from the baseline
                    var x0 = penX + run.Positions[i].X * fontSize + g.OffsetX * u;
                    var y1 = baseline - run.Positions[i].Y * fontSize - g.OffsetY * u;
                    var x1 = x0 + g.Width * u;
                    var y0 = y1 - g.Height * u;
                    float u0 = g.SrcX / tw, v0 = g.SrcY / th, u1 = (g.SrcX + g.Width) / tw, v1 = (g.SrcY + g.Height) / th;
                    QuadWriter.Rect(atlas.TextureId, m, x0, y0, x1, y1, u0, v0, u1, v1, c);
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
            QuadWriter.Rect(tex.Texture, local, -h, -h, h, h, tex.U0, tex.V0, tex.U1, tex.V1, c);
        }
    }

    /// A sprite painted at a pixel size, straight (not premultiplied) RGBA, top row first.
    public byte[] SpritePixels(Sprite sprite, int width, int height) => _sprites.Pixels(sprite, width, height, premultiplied: false);

    // ---- capture ---------------------------------------------------------------------------

    /// The canvas as last drawn, top row first; null before the first frame.
    public FrameImage? CaptureFrame()
    {
        if (_target.Id == 0) return null;
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(&image);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new FrameImage(image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        _sprites.Dispose();
        _atlases.Dispose();
        _fonts.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
