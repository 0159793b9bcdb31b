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

/// Pages of sprites packed bottom-left on a skyline, so the bricks, the board's pictures and the effects of a
/// frame all come from one texture and the batch is not broken at every brick. Each picture has
/// its edge pixels repeated once around it, so smooth sampling at its border never reads a
/// neighbour. Pages are never compacted: a picture painted again takes a new place, and the whole
/// atlas starts over when the skin or the window's scale changes.
/// A page costs its whole area in memory whether it is filled or not, so the first page is made
/// as tall as the pictures planned for it need (with room for a few more), and any later page
/// holds only what did not fit.
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int PAGE = 2048;
    /// Larger pictures (a full-canvas background, drawn first anyway) keep a texture of their
    /// own, so the rest of a skin fits one page.
    public const int MAX_SIDE = 512;
    const int PAD = 1;
    /// Page heights are whole multiples of this.
    const int ROWS = 64;
    /// A page made without a plan, or for what did not fit the plan.
    const int SPARE_HEIGHT = 512;
    /// Room left in a planned page for pictures painted later (a sprite shown larger, the loading
    /// window's own pictures before the skin's replace them), against a new page and a broken batch.
    const float PLAN_SLACK = 0.15f;
    const int PLAN_SLACK_ROWS = 128;

    sealed class Page
    {
        public Texture2D Texture;
        public int Height;
        public readonly Skyline Line = new();
    }

    readonly List<Page> _pages = new();
    AtlasSlot _white, _dot;
    bool _started;
    int _plannedHeight;

    /// A white patch for untextured rectangles and a soft dot for particles without a sprite,
    /// in the first page so they do not break the batch either.
    public AtlasSlot White { get { Start(); return _white; } }
    public AtlasSlot Dot { get { Start(); return _dot; } }

    public int Pages => _pages.Count;
    /// Bytes of texture memory the pages take.
    public long Bytes => _pages.Sum(p => (long)PAGE * p.Height * 4);

    /// Forgets every picture; the first page is made on the next use, as tall as the next plan asks.
    public void Reset()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
        _started = false;
        _plannedHeight = 0;
    }

    /// Sizes the next page for pictures of these pixel sizes (before padding); pictures too large
    /// for the atlas are left out. Placed tallest first they pack best, so that is the order to
    /// add them in.
    public void Plan(IEnumerable<(int w, int h)> sizes)
    {
        var line = new Skyline();
        foreach (var (w, h) in Builtins().Concat(sizes.Where(s => s.w <= MAX_SIDE && s.h <= MAX_SIDE)))
            line.Fit(w + 2 * PAD, h + 2 * PAD, int.MaxValue, out _, out _);
        var want = (int)MathF.Ceiling(line.Top * (1 + PLAN_SLACK)) + PLAN_SLACK_ROWS;
        _plannedHeight = Math.Clamp((want + ROWS - 1) / ROWS * ROWS, ROWS, PAGE);
    }

    static IEnumerable<(int w, int h)> Builtins() => [(4, 4), (32, 32)];

    void Start()
    {
        if (_started) return;
        _started = true;
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var w = Add(white, 4, 4)!.Value;
        // sample the middle of the patch only: its edge is next to padding
        _white = new AtlasSlot { Texture = w.Texture, U0 = w.U(0.25f), V0 = w.V(0.25f), U1 = w.U(0.75f), V1 = w.V(0.75f) };
        _dot = Add(DotPixels(32), 32, 32)!.Value;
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
        Start();
        var (page, x, y) = Place(w + 2 * PAD, h + 2 * PAD);
        var padded = Padded(rgba, w, h);
        try
        {
            fixed (byte* p = padded.Span)
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w + 2 * PAD, h + 2 * PAD), p);
        }
        finally { padded.Dispose(); }
        float kx = 1f / PAGE, ky = 1f / page.Height;
        return new AtlasSlot { Texture = page.Texture.Id, U0 = (x + PAD) * kx, V0 = (y + PAD) * ky, U1 = (x + PAD + w) * kx, V1 = (y + PAD + h) * ky };
    }

    (Page page, int x, int y) Place(int w, int h)
    {
        foreach (var p in _pages)
            if (p.Line.Fit(w, h, p.Height, out var x, out var y)) return (p, x, y);
        var page = NewPage(Math.Max(h, _plannedHeight > 0 ? _plannedHeight : SPARE_HEIGHT));
        _plannedHeight = 0;
        page.Line.Fit(w, h, page.Height, out var px, out var py);
        return (page, px, py);
    }

    Page NewPage(int height)
    {
        height = Math.Min(PAGE, (height + ROWS - 1) / ROWS * ROWS);
        var id = Rlgl.LoadTexture(null, PAGE, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = PAGE, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var page = new Page { Texture = tex, Height = height };
        _pages.Add(page);
        return page;
    }

    /// The pixels with their outermost row and column repeated once on every side, in native
    /// memory freed after the upload (a picture is up to a megabyte; a fresh array each would
    /// be garbage on the large-object heap until the next full collection).
    static NativeBytes Padded(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int pw = w + 2 * PAD, ph = h + 2 * PAD;
        var o = new NativeBytes(pw * ph * 4);
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - PAD, 0, h - 1);
            var src = rgba.Slice(sy * w * 4, w * 4);
            var row = o.Span.Slice(y * pw * 4, pw * 4);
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

    /// The filled outline of a page, as runs of columns of one height from left to right. A
    /// picture goes where its bottom edge is lowest (its left end then as far left as can be), and
    /// the columns it covers rise to its top; the room under it is given up.
    internal sealed class Skyline
    {
        readonly List<(int x, int w, int y)> _runs = [(0, PAGE, 0)];

        /// The lowest row not used in any column.
        public int Top { get; private set; }

        public bool Fit(int w, int h, int height, out int x, out int y)
        {
            int best = -1, bestY = int.MaxValue;
            for (var i = 0; i < _runs.Count; i++)
            {
                var left = _runs[i].x;
                if (left + w > PAGE) break;
                // the highest run under the picture's width, starting with this one
                var top = 0;
                for (int j = i, covered = 0; covered < w; j++)
                {
                    top = Math.Max(top, _runs[j].y);
                    covered = _runs[j].x + _runs[j].w - left;
                }
                if (top + h <= height && top < bestY) { best = i; bestY = top; }
            }
            if (best < 0) { x = y = 0; return false; }
            x = _runs[best].x;
            y = bestY;
            Raise(x, w, y + h);
            Top = Math.Max(Top, y + h);
            return true;
        }

        void Raise(int x, int w, int y)
        {
            var end = x + w;
            var i = _runs.FindIndex(r => r.x == x);
            // drop the runs the picture covers whole; cut the one it covers in part
            while (i < _runs.Count && _runs[i].x + _runs[i].w <= end) _runs.RemoveAt(i);
            if (i < _runs.Count && _runs[i].x < end)
                _runs[i] = (end, _runs[i].x + _runs[i].w - end, _runs[i].y);
            _runs.Insert(i, (x, w, y));
            // neighbours of one height are one run
            if (i + 1 < _runs.Count && _runs[i + 1].y == y) { _runs[i] = (x, w + _runs[i + 1].w, y); _runs.RemoveAt(i + 1); }
            if (i > 0 && _runs[i - 1].y == y) { _runs[i - 1] = (_runs[i - 1].x, _runs[i - 1].w + _runs[i].w, y); _runs.RemoveAt(i); }
        }
    }

    /// Bytes outside the managed heap, freed on dispose.
    readonly struct NativeBytes : IDisposable
    {
        readonly byte* _p;
        readonly int _length;
        public NativeBytes(int length) { _p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length); _length = length; }
        public Span<byte> Span => new(_p, _length);
        public void Dispose() => System.Runtime.InteropServices.NativeMemory.Free(_p);
    }
}
