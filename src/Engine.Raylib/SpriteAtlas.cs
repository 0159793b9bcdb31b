using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// Where a sprite's pixels are: a texture and the rectangle of it in texture coordinates
/// (u0, v0 at the picture's top-left corner).
internal struct AtlasSlot
{
    public uint Texture;
    public float U0, V0, U1, V1;

    public readonly float U(float t) => U0 + (U1 - U0) * t;
    public readonly float V(float t) => V0 + (V1 - V0) * t;
}

/// Pages of sprites packed in shelves, so the bricks, the board's pictures and the effects of a
/// frame all come from one texture and the batch is not broken at every brick. Each picture has
/// its edge pixels repeated once around it, so smooth sampling at its border never reads a
/// neighbour. Pages are never compacted: a picture painted again takes a new place, and the whole
/// atlas starts over when the skin or the window's scale changes.
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int PAGE = 2048;
    /// Larger pictures (a full-canvas background, drawn first anyway) keep a texture of their
    /// own, so the rest of a skin fits one page.
    public const int MAX_SIDE = 512;
    const int PAD = 1;

    sealed class Page
    {
        public Texture2D Texture;
        public readonly List<(int y, int height, int x)> Shelves = new();
        public int Top;
    }

    readonly List<Page> _pages = new();

    /// A white patch for untextured rectangles and a soft dot for particles without a sprite,
    /// in the first page so they do not break the batch either.
    public AtlasSlot White { get; private set; }
    public AtlasSlot Dot { get; private set; }

    public int Pages => _pages.Count;

    public SpriteAtlas() => Reset();

    /// Forgets every picture; the first page is cleared for new ones.
    public void Reset()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var w = Add(white, 4, 4)!.Value;
        // sample the middle of the patch only: its edge is next to padding
        White = new AtlasSlot { Texture = w.Texture, U0 = w.U(0.25f), V0 = w.V(0.25f), U1 = w.U(0.75f), V1 = w.V(0.75f) };
        Dot = Add(DotPixels(32), 32, 32)!.Value;
    }

    static byte[] DotPixels(int side)
    {
        var bytes = new byte[side * side * 4];
        var half = side / 2f;
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            var dx = (x + 0.5f) / half - 1f; var dy = (y + 0.5f) / half - 1f;
            var a = (byte)(Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * 3f, 0f, 1f) * 255f);
            var i = (y * side + x) * 4;
            bytes[i] = bytes[i + 1] = bytes[i + 2] = bytes[i + 3] = a; // premultiplied white
        }
        return bytes;
    }

    /// Places premultiplied RGBA pixels (top row first) in a page; null when they are too large.
    public AtlasSlot? Add(ReadOnlySpan<byte> rgba, int w, int h)
    {
        if (w > MAX_SIDE || h > MAX_SIDE) return null;
        var (page, x, y) = Place(w + 2 * PAD, h + 2 * PAD);
        var padded = Padded(rgba, w, h);
        fixed (byte* p = padded)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w + 2 * PAD, h + 2 * PAD), p);
        const float K = 1f / PAGE;
        return new AtlasSlot { Texture = page.Texture.Id, U0 = (x + PAD) * K, V0 = (y + PAD) * K, U1 = (x + PAD + w) * K, V1 = (y + PAD + h) * K };
    }

    (Page page, int x, int y) Place(int w, int h)
    {
        foreach (var p in _pages)
        {
            // a shelf of about this height with room left; else a new shelf below the others
            for (var i = 0; i < p.Shelves.Count; i++)
            {
                var (sy, sh, sx) = p.Shelves[i];
                if (h <= sh && h * 4 >= sh * 3 && sx + w <= PAGE)
                {
                    p.Shelves[i] = (sy, sh, sx + w);
                    return (p, sx, sy);
                }
            }
            if (p.Top + h <= PAGE)
            {
                p.Shelves.Add((p.Top, h, w));
                p.Top += h;
                return (p, 0, p.Top - h);
            }
        }
        var page = NewPage();
        page.Shelves.Add((0, h, w));
        page.Top = h;
        return (page, 0, 0);
    }

    Page NewPage()
    {
        var id = Rlgl.LoadTexture(null, PAGE, PAGE, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = PAGE, Height = PAGE, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var page = new Page { Texture = tex };
        _pages.Add(page);
        return page;
    }

    /// The pixels with their outermost row and column repeated once on every side.
    static byte[] Padded(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int pw = w + 2 * PAD, ph = h + 2 * PAD;
        var o = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - PAD, 0, h - 1);
            var src = rgba.Slice(sy * w * 4, w * 4);
            var row = o.AsSpan(y * pw * 4, pw * 4);
            src.CopyTo(row.Slice(PAD * 4));
            for (var k = 0; k < PAD; k++)
            {
                src[..4].CopyTo(row.Slice(k * 4));
                src[^4..].CopyTo(row.Slice((PAD + w + k) * 4));
            }
        }
        return o;
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }
}
