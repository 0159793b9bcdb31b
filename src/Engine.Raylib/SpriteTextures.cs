using System.Diagnostics;
using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// A sprite's pixels at one canvas scale: a place in the atlas, or a texture of its own.
internal sealed class SpriteTexture
{
    public AtlasSlot Slot;
    /// Set when the sprite has a texture to itself (too large for the atlas, or a captured frame).
    public Texture2D Own;
    public int Width, Height;
    /// Every pixel fully opaque: whatever it covers cannot be seen.
    public bool Opaque;
    // frames in a row the sprite was drawn larger than it was painted, and the largest of them
    public int LargerFrames, LastLarger = -2;
    /// The frame it was last drawn in.
    public int LastDrawn;
    public float LargerNeed;
}

/// Turns sprites into pixels in the atlas: the recipe painted by Skia with the window's fonts,
/// premultiplied. Sprites are painted ahead of use from a queue (a loading window's frames), or
/// on first draw when nobody asked for them. One drawn larger than painted for a moment (a punch,
/// a grow-in) is scaled by the GPU; one that stays larger is painted again.
internal sealed unsafe class SpriteTextures : IDisposable
{
    const int MAX_SIDE = 4096;
    /// How long a sprite must stay drawn larger before it is painted again.
    const int SETTLE_FRAMES = 30;
    /// A texture of its own for a sprite nobody named ahead goes after this many frames undrawn.
    const int IDLE_FRAMES = 30;
    const int SWEEP_FRAMES = 30;

    readonly FontLibrary _fonts;
    readonly List<Sprite> _made = new();
    readonly Queue<SpriteUse> _queue = new();
    List<SpriteUse> _prepared = new();
    readonly HashSet<Sprite> _preparedSet = new(ReferenceEqualityComparer.Instance);
    float _preparedAt;
    int _frame;
    // the queue is put in painting order and the atlas sized for it once the scale is known
    bool _planned;

    public SpriteAtlas Atlas { get; } = new();
    /// Sprites painted since the renderer last reset it (once a frame).
    public int MadeThisFrame;
    /// Told of each sprite painted, with its pixel size (the frame figures name them).
    public Action<Sprite, int, int>? Made;

    public SpriteTextures(FontLibrary fonts) => _fonts = fonts;

    /// Remembers what to paint ahead; the renderer works through it a little every frame.
    public void Prepare(IReadOnlyList<SpriteUse> uses, bool fresh)
    {
        if (fresh) { ForgetAll(); _prepared = new List<SpriteUse>(uses); _preparedSet.Clear(); _queue.Clear(); }
        else _prepared.AddRange(uses);
        foreach (var u in uses) _preparedSet.Add(u.Sprite);
        foreach (var u in uses) _queue.Enqueue(u);
        _planned = false;
    }

    /// Called at the start of every frame with the canvas's pixels per design unit; painting
    /// ahead stops for the frame once the deadline (a Stopwatch timestamp) has passed.
    public void BeginFrame(float canvasScale, long deadline)
    {
        _frame++;
        MadeThisFrame = 0;
        if (_preparedAt != 0 && canvasScale != _preparedAt && _prepared.Count > 0)
        {
            // a new window scale: every picture is painted again, so the atlas starts over
            ForgetAll();
            _queue.Clear();
            foreach (var u in _prepared) _queue.Enqueue(u);
            _planned = false;
        }
        _preparedAt = canvasScale;
        if (_queue.Count == 0)
        {
            if (_frame % SWEEP_FRAMES == 0) Sweep();
            return;
        }
        if (!_planned) Plan(canvasScale);
        while (_queue.Count > 0 && Stopwatch.GetTimestamp() < deadline)
        {
            var u = _queue.Dequeue();
            var need = u.Scale * canvasScale;
            if (u.Sprite.BackendCache is SpriteTexture && u.Sprite.BackendScale >= need * 0.98f) continue;
            Make(u.Sprite, ScaleFor(u.Sprite, need));
        }
    }

    /// The scale a sprite is painted at for drawing at `need`. Small ones take a step above it,
    /// room for a pulse or a punch; one too large for the atlas (a backdrop over the whole
    /// canvas, which nothing scales) is painted at exactly its size, as it costs megabytes a step.
    static float ScaleFor(Sprite sprite, float need)
    {
        var have = sprite.BackendScale;
        var step = Quantize(need, have);
        var (w, h) = PixelSize(sprite, step);
        return w > SpriteAtlas.MAX_SIDE || h > SpriteAtlas.MAX_SIDE ? MathF.Max(need, have) : step;
    }

    /// Puts what is left to paint tallest first, the order that packs the atlas best, and has the
    /// atlas make its next page as tall as those pictures need.
    void Plan(float canvasScale)
    {
        _planned = true;
        var todo = new List<(SpriteUse use, int w, int h)>(_queue.Count);
        foreach (var u in _queue)
        {
            var need = u.Scale * canvasScale;
            if (u.Sprite.BackendCache is SpriteTexture && u.Sprite.BackendScale >= need * 0.98f) continue;
            var (w, h) = PixelSize(u.Sprite, ScaleFor(u.Sprite, need));
            todo.Add((u, w, h));
        }
        // a sprite named twice is painted once, at the larger of its scales
        todo.Sort((a, b) => a.h != b.h ? b.h.CompareTo(a.h) : b.w.CompareTo(a.w));
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        _queue.Clear();
        var sizes = new List<(int, int)>(todo.Count);
        foreach (var (u, w, h) in todo)
        {
            _queue.Enqueue(u);
            if (seen.Add(u.Sprite) && WholePicture(u.Sprite) == null) sizes.Add((w, h));
        }
        if (sizes.Count > 0) Atlas.Plan(sizes);
    }

    static (int w, int h) PixelSize(Sprite sprite, float scale) =>
        (Math.Clamp((int)MathF.Round(sprite.Size.X * scale), 1, MAX_SIDE), Math.Clamp((int)MathF.Round(sprite.Size.Y * scale), 1, MAX_SIDE));

    /// The sprite's pixels for drawing at `need` pixels per sprite unit.
    public SpriteTexture Get(Sprite sprite, float need)
    {
        var have = sprite.BackendScale;
        if (sprite.BackendCache is SpriteTexture t && have > 0)
        {
            t.LastDrawn = _frame;
            if (need <= have * 1.02f) return t;
            if (t.LastLarger != _frame)
            {
                var streak = t.LastLarger == _frame - 1;
                t.LargerFrames = streak ? t.LargerFrames + 1 : 1;
                t.LargerNeed = streak ? MathF.Max(t.LargerNeed, need) : need;
                t.LastLarger = _frame;
            }
            else t.LargerNeed = MathF.Max(t.LargerNeed, need);
            if (t.LargerFrames < SETTLE_FRAMES) return t;
            need = t.LargerNeed;
        }
        return Make(sprite, ScaleFor(sprite, need));
    }

    static float Quantize(float need, float have)
    {
        if (have > 0 && need <= have * 1.02f) return have;
        // the first painting is at the size drawn: pixels 1:1 with the screen are sharper, and the
        // software renderer copies them without filtering
        if (have <= 0) return need;
        // steps of a quarter octave
        var step = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(need, 0.05f)) * 4f) / 4f);
        return MathF.Max(step, have);
    }

    SpriteTexture Make(Sprite sprite, float scale)
    {
        MadeThisFrame++;
        var old = sprite.BackendCache as SpriteTexture;
        var (w, h) = PixelSize(sprite, scale);

        var made = old ?? new SpriteTexture();
        if (old != null) UnloadOwn(old);
        else _made.Add(sprite);
        made.LargerFrames = 0;
        made.LastLarger = -2;

        if (WholePicture(sprite) is { } picture)
        {
            // a captured frame shown whole: the GPU scales it; painting it again on the CPU would
            // cost a frame's worth of time and megabytes at the moment the results window opens
            (w, h) = (picture.Width, picture.Height);
            made.Own = Upload(picture);
            made.Opaque = AllOpaque(picture.Rgba);
            made.Slot = WholeTexture(made.Own);
            // its own pixels at any size: never painted again until the sprite changes
            scale = float.MaxValue;
        }
        else
        {
            using var pixels = SpriteRasterizer.Rasterize(sprite.Recipe, sprite.Size, w, h, _fonts);
            var span = new ReadOnlySpan<byte>((void*)pixels.Bitmap.GetPixels(), w * h * 4);
            made.Opaque = AllOpaque(span);
            if (Atlas.Add(span, w, h) is { } slot) made.Slot = slot;
            else
            {
                var image = new Raylib_cs.Image { Data = (void*)pixels.Bitmap.GetPixels(), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                made.Own = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(made.Own, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(made.Own, TextureWrap.Clamp);
                made.Slot = WholeTexture(made.Own);
            }
        }
        made.Width = w;
        made.Height = h;
        made.LastDrawn = _frame;
        sprite.BackendCache = made;
        sprite.BackendScale = scale;
        Made?.Invoke(sprite, w, h);
        return made;
    }

    static AtlasSlot WholeTexture(Texture2D t) => new() { Texture = t.Id, U0 = 0, V0 = 0, U1 = 1, V1 = 1 };

    static void UnloadOwn(SpriteTexture t)
    {
        if (t.Own.Id == 0) return;
        // the batch may still hold quads with the old texture
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(t.Own);
        t.Own = default;
    }

    /// The picture of a recipe that is one picture over the whole sprite, else null.
    static FrameImage? WholePicture(Sprite sprite)
    {
        var ops = sprite.Recipe.Ops;
        if (ops.Count != 1 || ops[0] is not { Kind: RecipeOpKind.Picture, Picture: { } picture, Blur: 0 } op) return null;
        var r = op.Rect;
        return r.X == 0 && r.Y == 0 && MathF.Abs(r.Z - sprite.Size.X) < 0.01f && MathF.Abs(r.W - sprite.Size.Y) < 0.01f ? picture : null;
    }

    /// Straight-alpha pixels as a premultiplied texture; an opaque picture goes up as it is.
    static Texture2D Upload(FrameImage picture)
    {
        var rgba = picture.Rgba;
        if (!AllOpaque(rgba))
        {
            rgba = (byte[])rgba.Clone();
            for (var i = 0; i < rgba.Length; i += 4)
            {
                var a = rgba[i + 3];
                rgba[i] = (byte)((rgba[i] * a + 127) / 255);
                rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
        }
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// Bytes of the atlas pages and of the textures of their own.
    public long TextureBytes
    {
        get
        {
            var bytes = Atlas.Bytes;
            foreach (var s in _made)
                if (s.BackendCache is SpriteTexture { Own.Id: not 0 } t) bytes += (long)t.Own.Width * t.Own.Height * 4;
            return bytes;
        }
    }

    /// The sprite painted at w x h pixels, RGBA, top row first.
    public byte[] Pixels(Sprite sprite, int w, int h, bool premultiplied)
    {
        using var pixels = SpriteRasterizer.Rasterize(sprite.Recipe, sprite.Size, w, h, _fonts);
        return pixels.ToRgba8(premultiplied);
    }

    /// Gives back the textures of their own (megabytes each) of sprites that were not named ahead
    /// and have not been drawn for a while: the loading window's backdrops once the skin's have
    /// replaced them, the capture of a finished game. One drawn again is painted again. Pictures
    /// in the atlas stay: their room is not reused until the atlas starts over.
    void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _made.Count; i++)
        {
            var s = _made[i];
            if (s.BackendCache is SpriteTexture { Own.Id: not 0 } t && _frame - t.LastDrawn > IDLE_FRAMES && !_preparedSet.Contains(s))
            {
                UnloadOwn(t);
                s.BackendCache = null;
                s.BackendScale = 0;
                continue;
            }
            _made[kept++] = s;
        }
        if (kept < _made.Count) _made.RemoveRange(kept, _made.Count - kept);
    }

    /// Every sprite is painted again on its next use, into a cleared atlas.
    void ForgetAll()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var s in _made)
        {
            if (s.BackendCache is SpriteTexture t) UnloadOwn(t);
            s.BackendCache = null;
            s.BackendScale = 0;
        }
        _made.Clear();
        Atlas.Reset();
    }

    public void Dispose()
    {
        foreach (var s in _made)
        {
            if (s.BackendCache is SpriteTexture t && t.Own.Id != 0) Raylib.UnloadTexture(t.Own);
            s.BackendCache = null;
            s.BackendScale = 0;
        }
        _made.Clear();
        Atlas.Dispose();
    }
}
