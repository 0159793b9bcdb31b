using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// Where a glyph sits in its atlas and where it goes relative to the pen on the baseline, in atlas
/// pixels (y down). The rectangle includes the padding around the glyph.
public readonly record struct AtlasGlyph(float SrcX, float SrcY, float Width, float Height, float OffsetX, float OffsetY);

/// One face at one pixel size: the glyphs asked for so far, packed into one premultiplied texture.
/// New characters are collected and the texture is rebuilt with all of them before they are drawn.
public sealed unsafe class GlyphAtlas : IDisposable
{
    const int PADDING = 2;

    readonly HashSet<int> _wanted = new();
    readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    Texture2D _texture;

    public FontFace Face { get; }
    /// Pixels per em at this size.
    public float EmPixels { get; private set; }
    public uint TextureId => _texture.Id;
    public int TextureWidth => _texture.Width;
    public int TextureHeight => _texture.Height;
    public bool IsDirty { get; private set; }
    public int GlyphCount => _glyphs.Count;

    readonly int _nominal;

    internal GlyphAtlas(FontFace face, float emPixels, bool seedAscii)
    {
        Face = face;
        if (face is SfntFace s)
        {
            _nominal = Math.Max(4, (int)MathF.Round(emPixels / s.EmPerNominal));
            EmPixels = _nominal * s.EmPerNominal;
        }
        else
        {
            _nominal = 10;
            EmPixels = 10;
        }
        if (seedAscii)
            for (var c = 33; c < 127; c++) Want(c);
        else
            for (var c = '0'; c <= '9'; c++) Want(c);
    }

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// Asks for a character; true when it was new (the atlas then needs a rebuild).
    public bool Want(int codepoint)
    {
        if (!_wanted.Add(codepoint)) return false;
        IsDirty = true;
        return true;
    }

    public bool Has(int codepoint) => _wanted.Contains(codepoint);

    /// Rebuilds the texture with every character asked for. Flushes pending drawing first, as
    /// it may still use the old texture.
    public void Rebuild()
    {
        IsDirty = false;
        Rlgl.DrawRenderBatchActive();
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        _glyphs.Clear();
        if (Face is SfntFace s) BuildFromFile(s);
        else if (Face is BuiltinFace b) BuildFromBuiltin(b);
    }

    void BuildFromFile(SfntFace face)
    {
        var codepoints = _wanted.ToArray();
        var data = face.Font.Data;
        var scale = _nominal / (float)(face.Font.Ascender - face.Font.Descender);
        var ascentPx = (int)(face.Font.Ascender * scale);
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, _nominal, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                Log.Warning($"font {face.Name}: glyphs could not be made at {_nominal} px");
                return;
            }
            // pack on a shelf ourselves: raylib's own packer guesses the atlas size from Latin
            // glyphs and drops wide (CJK) ones that do not fit its guess
            var n = codepoints.Length;
            var spots = new (int x, int y)[n];
            var area = 0;
            for (var i = 0; i < n; i++) area += (glyphs[i].Image.Width + 2 * PADDING) * (glyphs[i].Image.Height + 2 * PADDING);
            var width = 64;
            while (width * width < area * 1.3f && width < 8192) width *= 2;
            int px = 0, py = 0, shelf = 0;
            for (var i = 0; i < n; i++)
            {
                var gw = glyphs[i].Image.Width + 2 * PADDING;
                var gh = glyphs[i].Image.Height + 2 * PADDING;
                if (px + gw > width) { px = 0; py += shelf; shelf = 0; }
                spots[i] = (px, py);
                px += gw;
                shelf = Math.Max(shelf, gh);
            }
            var height = 1;
            while (height < py + shelf) height *= 2;
            // premultiplied white, coverage in every channel
            var pixels = new byte[width * height * 4];
            for (var i = 0; i < n; i++)
            {
                var img = glyphs[i].Image;
                var src = (byte*)img.Data;
                if (src == null) continue;
                var (ox, oy) = (spots[i].x + PADDING, spots[i].y + PADDING);
                for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                {
                    var v = src[y * img.Width + x];
                    var at = ((oy + y) * width + ox + x) * 4;
                    pixels[at] = pixels[at + 1] = pixels[at + 2] = pixels[at + 3] = v;
                }
            }
            fixed (byte* pp = pixels)
            {
                var atlas = new Raylib_cs.Image { Data = pp, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(atlas);
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
            for (var i = 0; i < n; i++)
            {
                var g = glyphs[i];
                // the rasteriser measures the glyph's top from the line's top; make it from the baseline
                _glyphs[codepoints[i]] = new AtlasGlyph(spots[i].x, spots[i].y, g.Image.Width + 2 * PADDING, g.Image.Height + 2 * PADDING,
                    g.OffsetX - PADDING, g.OffsetY - ascentPx - PADDING);
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    void BuildFromBuiltin(BuiltinFace face)
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        var ascentPx = face.AscentEm * font.BaseSize;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (!_wanted.Contains(g.Value)) continue;
            var r = font.Recs[i];
            _glyphs[g.Value] = new AtlasGlyph(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY - ascentPx);
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}

/// raylib's own small bitmap font: only when no font file could be found, and only for basic Latin.
public sealed unsafe class BuiltinFace : FontFace
{
    readonly Dictionary<int, float> _advances = new();

    public BuiltinFace()
    {
        var font = Raylib.GetFontDefault();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            // raylib spaces its own font one pixel per ten
            _advances[g.Value] = (advance + 1f) / font.BaseSize;
        }
    }

    public override string Name => "built-in";
    public override bool HasGlyph(int codepoint) => _advances.ContainsKey(codepoint);
    public override float AdvanceEm(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : 0.6f;
    public override float AscentEm => 0.8f;
    public override float DescentEm => 0.2f;
}

/// Every atlas the renderer has made, per face and size. Sizes come from a fixed ladder, close
/// enough that text is drawn at most about a tenth smaller than its atlas, so it stays crisp
/// while the number of atlases stays small even when text scales in an animation.
public sealed class FontAtlases : IDisposable
{
    static readonly float[] Ladder = BuildLadder();
    readonly Dictionary<FontFace, GlyphAtlas?[]> _byFace = new();
    readonly List<GlyphAtlas> _dirty = new();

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
            row = new GlyphAtlas?[face is BuiltinFace ? 1 : Ladder.Length];
            _byFace[face] = row;
        }
        if (face is BuiltinFace) bucket = 0;
        return row[bucket] ??= new GlyphAtlas(face, Ladder[bucket], seedAscii: Ladder[bucket] <= 64 || face is BuiltinFace);
    }

    /// Notes a character about to be drawn; the atlas is rebuilt by FlushRequests before drawing.
    public void Request(GlyphAtlas atlas, int codepoint)
    {
        if (atlas.Has(codepoint) && !atlas.IsDirty) return;
        atlas.Want(codepoint);
        if (!_dirty.Contains(atlas)) _dirty.Add(atlas);
    }

    public void FlushRequests()
    {
        for (var i = 0; i < _dirty.Count; i++)
            if (_dirty[i].IsDirty || _dirty[i].TextureId == 0) _dirty[i].Rebuild();
        _dirty.Clear();
    }

    public void Dispose()
    {
        foreach (var row in _byFace.Values)
            foreach (var a in row) a?.Dispose();
        _byFace.Clear();
    }
}
