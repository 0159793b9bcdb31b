using Quillbrook.Engine;
using SkiaSharp;

namespace Quillbrook.Tests.Rendering;

/// A glyph's outline shape in a sheet: the plain glyph grown by the outline width all round, placed
/// so the plain glyph drawn over it sits inside it.
public class GlyphSheetTests
{
    static readonly FontLibrary Fonts = FontLibrary.FromSystem("zh-CN");
    const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    [Theory]
    [InlineData("O", "regular", 48f, 3f)]
    [InlineData("8", "bold", 48f, 2.5f)]
    [InlineData("g", "regular", 20f, 1.5f)]
    [InlineData("最", "bold", 64f, 4f)]
    // a face without a bold cut is emboldened by Skia, and the outline goes round the thicker shape
    [InlineData("最", "emboldened", 40f, 2f)]
    public void An_outlined_glyph_reaches_the_width_past_the_plain_one_and_covers_it(string ch, string style, float em, float width)
    {
        using var emboldened = style == "emboldened" ? new FontFace(SKTypeface.FromFile(Droid), fakeBold: true) : null;
        var face = emboldened ?? Fonts.For(style == "bold").FaceFor(ch[0]);
        var glyph = face.GlyphsOf(ch).Single();
        var steps = GlyphKey.OutlineSteps(width);
        using var sheet = GlyphSheet.Paint(face, em, [new GlyphKey(glyph), new GlyphKey(glyph, steps)]);
        var plain = Ink(sheet, sheet.Glyphs[new GlyphKey(glyph)]);
        var outlined = Ink(sheet, sheet.Glyphs[new GlyphKey(glyph, steps)]);
        Assert.NotEmpty(plain);

        var (pl, pt, pr, pb) = Box(plain);
        var (ol, ot, or, ob) = Box(outlined);
        // half-covered edge pixels round either way: a pixel of slack
        Assert.InRange(pl - ol, width - 1, width + 1);
        Assert.InRange(pt - ot, width - 1, width + 1);
        Assert.InRange(or - pr, width - 1, width + 1);
        Assert.InRange(ob - pb, width - 1, width + 1);
        var missed = plain.Where(p => !outlined.Contains(p)).ToList();
        Assert.True(missed.Count == 0, $"{missed.Count} inked pixels of '{ch}' lie outside its outline, first at {missed.FirstOrDefault()}");
    }

    /// The pixels at least half covered, relative to the pen on the baseline.
    static HashSet<(int x, int y)> Ink(GlyphSheet sheet, SheetGlyph g)
    {
        var ink = new HashSet<(int, int)>();
        var rgba = sheet.Rgba;
        for (var y = 0; y < g.Height; y++)
        for (var x = 0; x < g.Width; x++)
            if (rgba[((g.SrcY + y) * sheet.Width + g.SrcX + x) * 4 + 3] >= 128)
                ink.Add((x + (int)g.OffsetX, y + (int)g.OffsetY));
        return ink;
    }

    static (int l, int t, int r, int b) Box(HashSet<(int x, int y)> ink) =>
        (ink.Min(p => p.x), ink.Min(p => p.y), ink.Max(p => p.x), ink.Max(p => p.y));
}
