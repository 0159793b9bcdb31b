/*
 * Shapes and draws strings through a FontLibrary and checks which face supplies each character and
 * that its glyphs leave ink. Library turns a case name into a font library: the system's own
 * faces, or fixed ones that Face loads from disk. The tests call Shape on a set and follow each
 * run's clusters back to indices in the source string. A set's Faces list can grow while it
 * shapes, so tests that count faces depend on the order of their Shape calls. Each test disposes
 * the libraries it opens.
 */
using Quillbrook.Engine;
using Quillbrook.Tests.Prefs;
using SkiaSharp;

namespace Quillbrook.Tests.Rendering;

/// Text set in the system's faces (the test script installs DejaVu, Noto CJK and Droid Sans
/// Fallback): every character from the first face that has it, shaped, with ink where it stands.
public class FontLibraryTests
{
    /// <summary>
    /// Each character here is a single UTF-16 unit, so a cluster index from shaping can be used
    /// directly as Mixed[index]: 0 is 最, 4 is the digit 2 and 9 is the B.
    /// </summary>
    const string Mixed = "最高分 2048 Best";
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>
    /// The caller owns the library and must dispose it. The order of the faces matters, since an
    /// earlier one is preferred, and a misspelt case name throws instead of quietly testing another
    /// set.
    /// </summary>
    static FontLibrary Library(string faces) => faces switch
    {
        "system" => FontLibrary.FromSystem("zh-CN"),
        "DejaVu + Droid" => FontLibrary.FromFaces(Face(DejaVu), Face(Droid)),
        // a CJK face with no Latin letters or digits first: those must still come from elsewhere
        "Droid alone" => FontLibrary.FromFaces(Face(Droid)),
        _ => throw new ArgumentException(faces),
    };

    static SKTypeface Face(string path)
    {
        // Checked before loading, so a machine without the fonts gets a message with the path
        // rather than an obscure failure later on.
        Assert.True(File.Exists(path), $"{path} is missing: run ./test.sh, which installs it");
        return SKTypeface.FromFile(path);
    }

    [Theory]
    [InlineData("system", false)]
    [InlineData("system", true)]
    [InlineData("DejaVu + Droid", false)]
    [InlineData("DejaVu + Droid", true)]
    [InlineData("Droid alone", false)]
    public void Every_character_of_a_mixed_line_has_ink_where_it_stands(string faces, bool bold)
    {
        using var fonts = Library(faces);
        var set = fonts.For(bold);
        const float em = 40f;
        var shaped = set.Shape(Mixed);
        // Shaped widths are in ems, so they are multiplied by the 40 pixel size; the extra 20
        // leaves 10 pixels on either side of a line whose pen starts at 10.
        var width = (int)MathF.Ceiling(shaped.WidthEm * em) + 20;
        using var bitmap = new SKBitmap(new SKImageInfo(width, 60, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Starting from clear pixels means any alpha counted below comes from the glyphs.
        bitmap.Erase(SKColors.Transparent);
        // The canvas and paint are disposed at the end of this block, before the pixels are read
        // back.
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true })
            set.Draw(canvas, Mixed, 10, 45, em, 1f, paint);

        // each character's column, from its pen position to the next one's
        var starts = shaped.Runs.SelectMany(r => r.Clusters.Zip(r.Positions, (c, p) => (c, x: p.X))).OrderBy(g => g.x).ToList();
        for (var k = 0; k < starts.Count; k++)
        {
            // The cluster leads back to the source character; a space is skipped because it
            // rightly has no ink.
            var ch = Mixed[starts[k].c];
            if (ch == ' ') continue;
            var x0 = 10 + (int)(starts[k].x * em);
            // The last glyph has no successor, so its column ends at the width of the whole line.
            // A glyph from 1 em to 2 em is searched in columns 50 to 89.
            var x1 = 10 + (int)((k + 1 < starts.Count ? starts[k + 1].x : shaped.WidthEm) * em);
            var ink = 0;
            for (var y = 0; y < 60; y++)
            for (var x = x0; x < x1; x++)
                if (bitmap.GetPixel(x, y).Alpha > 128) ink++;
            // Ink alone cannot tell a letter from a missing-glyph box; the next test looks at the
            // glyph ids for that.
            Assert.True(ink > 20, $"'{ch}' has {ink} inked pixels with {faces}");
        }
    }

    [Theory]
    [InlineData("system")]
    [InlineData("DejaVu + Droid")]
    [InlineData("Droid alone")]
    public void Latin_and_digits_come_from_a_face_with_Latin_and_Chinese_from_one_with_Chinese(string faces)
    {
        using var fonts = Library(faces);
        foreach (var bold in new[] { false, true })
        {
            // Both weights are shaped because the regular and bold sets hold their own faces.
            var runs = fonts.For(bold).Shape(Mixed).Runs;
            foreach (var run in runs)
            foreach (var c in run.Clusters)
            {
                var ch = Mixed[c];
                if (ch == ' ') continue;
                Assert.True(run.Face.Has(ch), $"'{ch}' is drawn by {run.Face}, which lacks it");
            }
            // Glyph 0 is the font format's missing-glyph entry, so finding it would mean that a
            // character got no real glyph.
            Assert.DoesNotContain(runs, r => r.Glyphs.Contains((ushort)0));
        }
    }

    // ⓪ is in neither DejaVu Sans nor Droid Sans Fallback; Noto Sans CJK has it
    const string Symbol = "\u24EA";
    // no face can have a code point that Unicode has not assigned
    const string Unassigned = "\u0378";

    /// The third fallback: the system's font matching, asked once per character.
    [Theory]
    [InlineData(Symbol, true)]
    [InlineData(Unassigned, false)]
    public void A_character_neither_face_has_comes_from_the_system_or_shows_the_first_faces_box(string ch, bool found)
    {
        // Opened before the library so that it is already listening when the fallback is first
        // asked.
        using var log = new CapturedLog();
        using var fonts = Library("DejaVu + Droid");
        var set = fonts.Regular;
        // A copy, because shaping may add to set.Faces and the checks below need the list as it
        // was before.
        var given = set.Faces.ToList();
        // The case proves something only if both given faces lack the character.
        Assert.DoesNotContain(given, f => f.Has(ch[0]));

        var line = "Best " + ch + " 2048";
        var runs = set.Shape(line).Runs;
        // "Best " fills indices 0 to 4, so the tested character is cluster 5 and must belong to
        // exactly one run.
        var run = Assert.Single(runs, r => r.Clusters.Contains(5));
        // Clusters and Glyphs run in parallel, so the position found in one indexes the other.
        var glyph = run.Glyphs[Array.IndexOf(run.Clusters, 5)];
        if (found)
        {
            Assert.DoesNotContain(run.Face, given);
            Assert.True(run.Face.Has(ch[0]), $"{run.Face} was picked for U+{(int)ch[0]:X4} but lacks it");
            Assert.NotEqual(0, glyph);
            // A face found by the system goes to the end of the list, so the order of the given
            // ones is kept.
            Assert.Same(run.Face, set.Faces[^1]);
        }
        else
        {
            // the first face's missing-glyph box, taking room like a letter
            Assert.Same(set.Primary, run.Face);
            Assert.Equal(0, glyph);
            // The compared string is the same line without the character, both spaces kept, so any
            // extra width is the box's.
            Assert.True(set.MeasureEm(line) > set.MeasureEm("Best  2048"), "the box takes no room");
        }
        // the system is asked once: the same character later takes no new face
        var faces = set.Faces.Count;
        Assert.Equal(found ? given.Count + 1 : given.Count, faces);
        set.Shape(ch + ch);
        Assert.Equal(faces, set.Faces.Count);
        // At most one log line may appear, however often the character was shaped above.
        Assert.True(log.Lines.Count <= 1, string.Join(" | ", log.Lines));
    }

    [Fact]
    public void Bold_comes_from_a_real_bold_face_where_the_system_has_one_and_is_emboldened_where_not()
    {
        using var system = FontLibrary.FromSystem("zh-CN");
        // Only the first two faces are held to this; later ones may be fallbacks without a bold
        // cut.
        Assert.All(system.Bold.Faces.Take(2), f => Assert.True(f.Typeface.FontWeight >= 600 && !f.FakeBold, $"{f} is not a real bold"));
        Assert.All(system.Regular.Faces.Take(2), f => Assert.False(f.FakeBold));

        using var droid = Library("DejaVu + Droid");
        Assert.True(droid.Bold.Faces[1].FakeBold, "Droid Sans Fallback has no bold of its own");
    }

    [Fact]
    public void Measured_width_is_the_shaped_width_and_grows_with_the_size()
    {
        using var fonts = FontLibrary.FromSystem("en");
        var w = fonts.MeasureWidth("Best 2048", 20, false);
        // Width is ems times size, which is why doubling the size below must double the result.
        Assert.Equal(fonts.Shape("Best 2048", false).WidthEm * 20, w, 3);
        Assert.Equal(w * 2, fonts.MeasureWidth("Best 2048", 40, false), 3);
        Assert.True(fonts.MeasureWidth("Best 2048", 20, true) > w, "bold is wider");
        // a line break adds no width
        Assert.Equal(fonts.MeasureWidth("ab", 20, false), fonts.MeasureWidth("a\nb", 20, false), 3);
    }

    [Theory]
    [InlineData("zh-CN", "zh-cn")]
    [InlineData("zh-TW", "zh-tw")]
    [InlineData("zh-Hant-HK", "zh-tw")]
    [InlineData("zh_HK", "zh-tw")]
    [InlineData("zh-Hant-CN", "zh-tw")]
    // the script tag decides before the region
    [InlineData("zh-Hans-HK", "zh-cn")]
    [InlineData("zh-Hans-TW", "zh-cn")]
    [InlineData("zh", "zh-cn")]
    [InlineData("ja-JP", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("en", "zh-cn")]
    public void The_language_picks_the_forms_of_its_CJK_face(string language, string tag)
    {
        // A hyphen or an underscore may separate the parts, and a language that is not Chinese,
        // Japanese or Korean gets the zh-cn forms.
        Assert.Equal(tag, FontLibrary.CjkLanguage(language));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_latin_language_opens_the_CJK_face_only_when_a_character_needs_it_and_puts_it_second(bool bold)
    {
        using var fonts = FontLibrary.FromSystem("en");
        var set = fonts.For(bold);
        // Single also shows that letters, space and digits stay together in one run.
        Assert.NotNull(set.Shape("Best 2048").Runs.Single().Face);
        // This has to come before Mixed is shaped, which brings in a second face.
        Assert.Single(set.Faces);

        var runs = set.Shape(Mixed).Runs;
        Assert.DoesNotContain(runs, r => r.Glyphs.Contains((ushort)0));
        Assert.True(set.Faces.Count >= 2);
        // Mixed begins with 最, so its first run is the one drawn by the newly opened CJK face.
        Assert.Same(set.Faces[1], runs[0].Face);
        Assert.True(set.Faces[1].Has(0x6700), $"{set.Faces[1]} is second but has no 最");
    }
}
