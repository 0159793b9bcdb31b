using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// One face at one pixel size on the GPU: the glyphs asked for so far, painted by Skia into one
/// premultiplied texture of grey and alpha, each plain or as its outline shape at a width. New glyphs are collected
/// and the texture is rebuilt with all of them before they are drawn.
public sealed unsafe class GlyphAtlas : IDisposable
{
    readonly HashSet<GlyphKey> _wanted = new();
    readonly List<byte> _outlines = new();
    IReadOnlyDictionary<GlyphKey, SheetGlyph> _glyphs = new Dictionary<GlyphKey, SheetGlyph>();
    Texture2D _texture;

    public FontFace Face { get; }
    /// Pixels per em at this size.
    public float EmPixels { get; }
    public uint TextureId => _texture.Id;
    public int TextureWidth => _texture.Width;
    public int TextureHeight => _texture.Height;
    public bool IsDirty { get; private set; }
    public int GlyphCount => _glyphs.Count;

    internal GlyphAtlas(FontFace face, float emPixels)
    {
        Face = face;
        EmPixels = emPixels;
    }

    public bool TryGet(GlyphKey key, out SheetGlyph g) => _glyphs.TryGetValue(key, out g);

    /// Asks for a glyph; true when it was new (the atlas then needs a rebuild).
    public bool Want(GlyphKey key)
    {
        if (!_wanted.Add(key)) return false;
        IsDirty = true;
        return true;
    }

    /// Notes an outline width in use here; true the first time.
    public bool AddOutline(byte outline)
    {
        if (_outlines.Contains(outline)) return false;
        _outlines.Add(outline);
        return true;
    }

    /// Bytes of the texture on the GPU.
    public long TextureBytes => (long)_texture.Width * _texture.Height * 2;

    /// Rebuilds the texture with every glyph asked for. Flushes pending drawing first, as it may
    /// still use the old texture.
    public void Rebuild()
    {
        IsDirty = false;
        Rlgl.DrawRenderBatchActive();
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        using var sheet = GlyphSheet.Paint(Face, EmPixels, _wanted);
        _glyphs = sheet.Glyphs;
        // the glyphs are white, premultiplied: every pixel is its coverage four times over, so
        // the texture keeps it twice (grey and alpha, read back as grey, grey, grey, alpha) in
        // half the memory, and draws the same
        var rgba = sheet.Rgba;
        var pixels = sheet.Width * sheet.Height;
        var grey = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(pixels * 2));
        try
        {
            for (var i = 0; i < pixels; i++)
            {
                grey[2 * i] = rgba[4 * i];
                grey[2 * i + 1] = rgba[4 * i + 3];
            }
            var image = new Raylib_cs.Image { Data = grey, Width = sheet.Width, Height = sheet.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(grey); }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}

/// Every atlas the renderer has made, per face and size. Sizes come from a fixed ladder, close
/// enough that text is drawn at most about a tenth smaller than its atlas, so it stays crisp
/// while the number of atlases stays small. Atlases for the texts a scene holds are painted ahead,
/// over the frames of a loading window; text drawn for a moment at a size whose atlas lacks its
/// glyphs (a window growing in, a label's pop) borrows the nearest atlas of its face that has
/// them, and only text that stays at such a size gets them painted at its own.
public sealed class FontAtlases : IDisposable
{
    static readonly float[] Ladder = BuildLadder();
    // common glyphs go in with the first build, so a score ticking up does not rebuild the atlas
    const string Seed = "0123456789 !\"#$%&'()*+,-./:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";
    const string OutlineSeed = "0123456789+";
    /// How long text must stay drawn at a size whose atlas lacks its glyphs before they are added.
    const int SETTLE_FRAMES = 30;

    sealed class Row
    {
        public readonly GlyphAtlas?[] Atlases = new GlyphAtlas?[Ladder.Length];
        // frames in a row each size was drawn from another size's atlas, and the last of them
        public readonly int[] Streak = new int[Ladder.Length];
        public readonly int[] Last = new int[Ladder.Length];
    }

    readonly Dictionary<FontFace, Row> _byFace = new();
    // atlases with new glyphs wanted: for text about to be drawn, and ahead of drawing
    readonly List<GlyphAtlas> _dirty = new(), _ahead = new();
    int _frame;

    /// Atlases painted since the renderer last reset it (once a frame).
    public int BuiltThisFrame { get; private set; }
    /// Told of each atlas painted (the frame figures name them).
    public Action<GlyphAtlas>? Built;

    static float[] BuildLadder()
    {
        var sizes = new List<float>();
        for (var s = 8; s <= 32; s += 2) sizes.Add(s);
        for (var s = 36; s <= 64; s += 4) sizes.Add(s);
        for (var s = 72; s <= 128; s += 8) sizes.Add(s);
        for (var s = 144; s <= 256; s += 16) sizes.Add(s);
        return sizes.ToArray();
    }

    public static int BucketFor(float emPixels)
    {
        for (var i = 0; i < Ladder.Length; i++)
            if (Ladder[i] >= emPixels * 0.98f) return i;
        return Ladder.Length - 1;
    }

    public static float BucketSize(int bucket) => Ladder[bucket];

    /// The sizes to paint ahead for text drawn anywhere from `low` to `high` (buckets): every
    /// other one from the top down, so each size in between has its own or the next one up.
    public static IEnumerable<int> Covering(int low, int high)
    {
        var b = high;
        for (; b > low; b -= 2) yield return b;
        if (b == low) yield return low;
    }

    /// Called at the start of every frame.
    public void BeginFrame()
    {
        _frame++;
        BuiltThisFrame = 0;
    }

    Row RowOf(FontFace face)
    {
        if (!_byFace.TryGetValue(face, out var row)) _byFace[face] = row = new Row();
        return row;
    }

    /// The face's atlas at a size, made (with the common glyphs, painted on its first flush) if
    /// there is none yet.
    public GlyphAtlas Get(FontFace face, int bucket)
    {
        var row = RowOf(face);
        if (row.Atlases[bucket] is { } atlas) return atlas;
        atlas = row.Atlases[bucket] = new GlyphAtlas(face, Ladder[bucket]);
        foreach (var g in face.GlyphsOf(Ladder[bucket] <= 64 ? Seed : Seed[..10])) atlas.Want(new GlyphKey(g));
        return atlas;
    }

    /// The atlas to draw glyphs of the face with at a size this frame (`outline`: the outline's
    /// width against the font size, 0 for none). Its own when it holds them, or the next size up
    /// (text at most a fifth smaller than its atlas still looks crisp); else, until text has
    /// been drawn at that size for SETTLE_FRAMES frames in a row, the nearest atlas of the face
    /// that holds them (the larger of two as near). When none does, the one to add them to.
    public GlyphAtlas Pick(FontFace face, int bucket, ReadOnlySpan<ushort> glyphs, float outline)
    {
        var row = RowOf(face);
        var own = row.Atlases[bucket];
        if (own != null && Holds(own, glyphs, outline)) return own;
        var next = bucket + 1 < Ladder.Length ? row.Atlases[bucket + 1] : null;
        if (next != null && Holds(next, glyphs, outline)) return next;
        if (row.Last[bucket] != _frame)
        {
            row.Streak[bucket] = row.Last[bucket] == _frame - 1 ? row.Streak[bucket] + 1 : 1;
            row.Last[bucket] = _frame;
        }
        if (row.Streak[bucket] < SETTLE_FRAMES)
            for (var k = 1; k < Ladder.Length; k++)
            {
                // the next size up was asked above
                if (k > 1 && bucket + k < Ladder.Length && row.Atlases[bucket + k] is { } larger && Holds(larger, glyphs, outline)) return larger;
                if (bucket - k >= 0 && row.Atlases[bucket - k] is { } smaller && Holds(smaller, glyphs, outline)) return smaller;
            }
        return own ?? next ?? Get(face, bucket);
    }

    /// Whether the atlas has painted every one of the glyphs, and their outlines.
    static bool Holds(GlyphAtlas atlas, ReadOnlySpan<ushort> glyphs, float outline)
    {
        var steps = OutlineSteps(atlas, outline);
        foreach (var g in glyphs)
            if (!atlas.TryGet(new GlyphKey(g), out _) || steps > 0 && !atlas.TryGet(new GlyphKey(g, steps), out _)) return false;
        return true;
    }

    /// The outline steps in an atlas for an outline's width against the font size (0: none).
    public static byte OutlineSteps(GlyphAtlas atlas, float outline) => outline > 0 ? GlyphKey.OutlineSteps(outline * atlas.EmPixels) : (byte)0;

    /// Notes a glyph about to be drawn; the atlas is rebuilt by FlushRequests before drawing.
    public void Request(GlyphAtlas atlas, GlyphKey key)
    {
        Want(atlas, key);
        Queue(atlas, _dirty);
    }

    /// Notes a glyph to be painted ahead of drawing, by BuildAhead.
    public void RequestAhead(GlyphAtlas atlas, GlyphKey key)
    {
        Want(atlas, key);
        Queue(atlas, _ahead);
    }

    /// Has the atlas painted ahead with its common glyphs, and with the outlined ones at an
    /// outline width when one is given, even when nothing else is asked of it yet.
    public void RequestAhead(GlyphAtlas atlas, byte outline = 0)
    {
        if (outline > 0) WantOutline(atlas, outline);
        Queue(atlas, _ahead);
    }

    void Want(GlyphAtlas atlas, GlyphKey key)
    {
        if (key.Outline > 0) WantOutline(atlas, key.Outline);
        atlas.Want(key);
    }

    // the digits and the plus come with the first use of an outline, for the outlined scores
    static void WantOutline(GlyphAtlas atlas, byte outline)
    {
        if (!atlas.AddOutline(outline)) return;
        foreach (var g in atlas.Face.GlyphsOf(OutlineSeed)) atlas.Want(new GlyphKey(g, outline));
    }

    // a new atlas is dirty with its seed glyphs even when the glyph asked for was among them
    static void Queue(GlyphAtlas atlas, List<GlyphAtlas> list)
    {
        if (atlas.IsDirty && !list.Contains(atlas)) list.Add(atlas);
    }

    public void FlushRequests()
    {
        for (var i = 0; i < _dirty.Count; i++)
            if (_dirty[i].IsDirty) Build(_dirty[i]);
        _dirty.Clear();
    }

    /// Paints atlases asked for ahead until the deadline (a Stopwatch timestamp) has passed.
    public void BuildAhead(long deadline)
    {
        while (_ahead.Count > 0 && System.Diagnostics.Stopwatch.GetTimestamp() < deadline)
        {
            var atlas = _ahead[^1];
            _ahead.RemoveAt(_ahead.Count - 1);
            // drawn meanwhile, it was painted then
            if (atlas.IsDirty) Build(atlas);
        }
    }

    void Build(GlyphAtlas atlas)
    {
        atlas.Rebuild();
        BuiltThisFrame++;
        Built?.Invoke(atlas);
    }

    /// Bytes of every atlas texture on the GPU.
    public long TextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var row in _byFace.Values)
                foreach (var a in row.Atlases) sum += a?.TextureBytes ?? 0;
            return sum;
        }
    }

    public void Dispose()
    {
        foreach (var row in _byFace.Values)
            foreach (var a in row.Atlases) a?.Dispose();
        _byFace.Clear();
    }
}
