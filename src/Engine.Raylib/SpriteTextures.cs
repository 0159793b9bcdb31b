using System.Numerics;
using Quillbrook.Engine.UI;
using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// A sprite's texture, made at one canvas scale.
internal sealed class SpriteTexture
{
    public Texture2D Texture;
    public int Width, Height;
}

/// Turns sprites into textures the first time they are drawn at a canvas scale: the recipe's
/// shapes through the rasteriser, its text with the real fonts, uploaded premultiplied.
internal sealed unsafe class SpriteTextures : IDisposable
{
    const int MAX_SIDE = 4096;

    readonly RaylibFontMetrics _fonts;
    readonly List<Sprite> _made = new();
    readonly List<TextLine> _lines = new();

    public SpriteTextures(RaylibFontMetrics fonts) => _fonts = fonts;

    public SpriteTexture Get(Sprite sprite, float scale)
    {
        if (sprite.BackendCache is SpriteTexture t && sprite.BackendScale == scale) return t;
        return Make(sprite, scale);
    }

    SpriteTexture Make(Sprite sprite, float scale)
    {
        var old = sprite.BackendCache as SpriteTexture;
        var w = Math.Clamp((int)MathF.Round(sprite.Size.X * scale), 1, MAX_SIDE);
        var h = Math.Clamp((int)MathF.Round(sprite.Size.Y * scale), 1, MAX_SIDE);
        var bytes = Pixels(sprite, w, h, premultiplied: true);

        Texture2D tex;
        fixed (byte* p = bytes)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);

        if (old != null)
        {
            // the batch may still hold quads with the old texture
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(old.Texture);
        }
        else _made.Add(sprite);
        var made = old ?? new SpriteTexture();
        made.Texture = tex;
        made.Width = w;
        made.Height = h;
        sprite.BackendCache = made;
        sprite.BackendScale = scale;
        return made;
    }

    /// The sprite painted at w x h pixels: shapes, then its text in the real fonts. RGBA, top row first.
    public byte[] Pixels(Sprite sprite, int w, int h, bool premultiplied)
    {
        var size = new Vector2(sprite.Size.X > 0 ? sprite.Size.X : w, sprite.Size.Y > 0 ? sprite.Size.Y : h);
        var pixels = new PixelBuffer(w, h);
        SpriteRasterizer.Paint(sprite.Recipe, size, pixels);
        foreach (var op in sprite.Recipe.Ops)
            if (op.Kind == RecipeOpKind.Text && !string.IsNullOrEmpty(op.Text)) PaintText(op, size, pixels);
        return pixels.ToRgba8(premultiplied);
    }

    /// Sets a recipe's text centred in its rectangle, one line per '\n', over the shapes.
    void PaintText(RecipeOp op, Vector2 spriteSize, PixelBuffer into)
    {
        var kx = into.Width / spriteSize.X;
        var ky = into.Height / spriteSize.Y;
        var text = op.Text!;
        var set = _fonts.For(op.Bold);
        var fontSize = op.FontSize;
        if (fontSize <= 0) return;
        var rectSize = new Vector2(op.Rect.Z, op.Rect.W);
        TextLayout.BreakLines(text, fontSize, op.Bold, float.PositiveInfinity, _fonts, _lines);
        var emPx = fontSize * ky;
        var baselineEm = set.Primary.BaselineFromTopEm;

        // every face the text needs, rasterised once at this size
        var glyphs = new Dictionary<int, CpuGlyph>();
        var perFace = new Dictionary<FontFace, List<int>>();
        for (var i = 0; i < text.Length;)
        {
            var cp = Codepoints.Next(text, ref i);
            if (Codepoints.IsBlank(cp)) continue;
            var face = set.Resolve(cp).Face;
            if (!perFace.TryGetValue(face, out var list)) perFace[face] = list = new List<int>();
            if (!list.Contains(cp)) list.Add(cp);
        }
        var loaded = new List<(nint glyphs, int count)>();
        try
        {
            foreach (var (face, cps) in perFace)
                if (face is SfntFace sf) loaded.Add(LoadGlyphs(sf, cps, emPx, glyphs));

            for (var li = 0; li < _lines.Count; li++)
            {
                var line = _lines[li];
                var pos = TextLayout.LinePosition(TextAnchor.MiddleCenter, rectSize, line.Width, li, _lines.Count, fontSize, 1.2f);
                var penX = (op.Rect.X + pos.X) * kx;
                var baselineRow = (spriteSize.Y - (op.Rect.Y + pos.Y - baselineEm * fontSize)) * ky;
                var span = text.AsSpan(line.Start, line.Length);
                for (var i = 0; i < span.Length;)
                {
                    var cp = Codepoints.Next(span, ref i);
                    var r = set.Resolve(cp);
                    if (glyphs.TryGetValue(cp, out var g) && g.Face == r.Face) Stamp(g, penX, baselineRow, op.Top, into);
                    penX += r.AdvanceEm * fontSize * kx;
                }
            }
        }
        finally
        {
            foreach (var (p, n) in loaded) Raylib.UnloadFontData((GlyphInfo*)p, n);
        }
    }

    readonly record struct CpuGlyph(FontFace Face, nint Pixels, int Width, int Height, int OffsetX, int OffsetY);

    static (nint, int) LoadGlyphs(SfntFace face, List<int> codepoints, float emPx, Dictionary<int, CpuGlyph> into)
    {
        var nominal = Math.Max(4, (int)MathF.Round(emPx / face.EmPerNominal));
        var scale = nominal / (float)(face.Font.Ascender - face.Font.Descender);
        var ascentPx = (int)(face.Font.Ascender * scale);
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* file = face.Font.Data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(file, face.Font.Data.Length, nominal, c, cps.Length, FontType.Default);
        if (glyphs == null) return (0, 0);
        for (var i = 0; i < cps.Length; i++)
        {
            var g = glyphs[i];
            if (g.Image.Data == null) continue;
            into[cps[i]] = new CpuGlyph(face, (nint)g.Image.Data, g.Image.Width, g.Image.Height, g.OffsetX, g.OffsetY - ascentPx);
        }
        return ((nint)glyphs, cps.Length);
    }

    static void Stamp(in CpuGlyph g, float penX, float baselineRow, Color color, PixelBuffer into)
    {
        var left = (int)MathF.Round(penX) + g.OffsetX;
        var top = (int)MathF.Round(baselineRow) + g.OffsetY;
        var src = (byte*)g.Pixels;
        for (var y = 0; y < g.Height; y++)
        for (var x = 0; x < g.Width; x++)
        {
            var v = src[y * g.Width + x];
            if (v != 0) into.Blend(left + x, top + y, v / 255f, color);
        }
    }

    public void Dispose()
    {
        foreach (var s in _made)
        {
            if (s.BackendCache is SpriteTexture t) Raylib.UnloadTexture(t.Texture);
            s.BackendCache = null;
            s.BackendScale = 0;
        }
        _made.Clear();
    }
}
