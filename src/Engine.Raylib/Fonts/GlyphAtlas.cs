using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// One face at one pixel size on the GPU: the glyphs asked for so far, painted by Skia into one
/// premultiplied texture, each plain or as its outline shape at a width. New glyphs are collected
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
    public long TextureBytes => (long)_texture.Width * _texture.Height * 4;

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
        fixed (byte* p = sheet.Rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = sheet.Width, Height = sheet.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
        }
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
/// while the number of atlases stays small even when text scales in an animation.
public sealed class FontAtlases : IDisposable
{
    static readonly float[] Ladder = BuildLadder();
    // common glyphs go in with the first build, so a score ticking up does not rebuild the atlas
    const string Seed = "0123456789 !\"#$%&'()*+,-./:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";
    const string OutlineSeed = "0123456789+";
    readonly Dictionary<FontFace, GlyphAtlas?[]> _byFace = new();
    readonly List<GlyphAtlas> _dirty = new();

    /// Atlases painted since the renderer last reset it (once a frame).
    public int BuiltThisFrame;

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

    public GlyphAtlas Get(FontFace face, int bucket)
    {
        if (!_byFace.TryGetValue(face, out var row))
        {
            row = new GlyphAtlas?[Ladder.Length];
            _byFace[face] = row;
        }
        if (row[bucket] is { } atlas) return atlas;
        atlas = row[bucket] = new GlyphAtlas(face, Ladder[bucket]);
        foreach (var g in face.GlyphsOf(Ladder[bucket] <= 64 ? Seed : Seed[..10])) atlas.Want(new GlyphKey(g));
        return atlas;
    }

    /// Notes a glyph about to be drawn; the atlas is rebuilt by FlushRequests before drawing.
    public void Request(GlyphAtlas atlas, GlyphKey key)
    {
        // the digits and the plus come with the first use of an outline, for the outlined scores
        if (key.Outline > 0 && atlas.AddOutline(key.Outline))
            foreach (var g in atlas.Face.GlyphsOf(OutlineSeed)) atlas.Want(new GlyphKey(g, key.Outline));
        atlas.Want(key);
        // a new atlas is dirty with its seed glyphs even when this one was among them
        if (atlas.IsDirty && !_dirty.Contains(atlas)) _dirty.Add(atlas);
    }

    public void FlushRequests()
    {
        for (var i = 0; i < _dirty.Count; i++)
            if (_dirty[i].IsDirty) { _dirty[i].Rebuild(); BuiltThisFrame++; }
        _dirty.Clear();
    }

    /// Bytes of every atlas texture on the GPU.
    public long TextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var row in _byFace.Values)
                foreach (var a in row) sum += a?.TextureBytes ?? 0;
            return sum;
        }
    }

    public void Dispose()
    {
        foreach (var row in _byFace.Values)
            foreach (var a in row) a?.Dispose();
        _byFace.Clear();
    }
}
