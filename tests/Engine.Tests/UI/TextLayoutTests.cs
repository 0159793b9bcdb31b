/*
 * Checks how TextLayout splits text into lines and shrinks a font to fit, using a fake font whose
 * widths can be worked out by hand. The theory goes through Lines, which turns the Start and
 * Length ranges written by BreakLines back into strings, while the best-fit test calls Layout and
 * looks at the size it returns.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

public class TextLayoutTests
{
    // every character is one unit wide at size 1, so widths read as character counts
    sealed class Monospace : IFontMetrics
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
    }

    static string[] Lines(string text, float maxWidth)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, 1f, false, maxWidth, new Monospace(), lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// Width 5 shows a word too long for a line being cut: the seven letters of numbers become
    /// numbe and rs. Spaces at a break belong to neither line.
    /// </summary>
    public static TheoryData<string, float, string[]> Cases => new()
    {
        { "merge equal numbers", 100, ["merge equal numbers"] },
        { "merge equal numbers", 12, ["merge equal", "numbers"] },
        { "merge equal numbers", 5, ["merge", "equal", "numbe", "rs"] },
        { "line one\nline two", 100, ["line one", "line two"] },
        { "windows\r\nends", 100, ["windows", "ends"] },
        { "a\n\nb", 100, ["a", "", "b"] },
        { "trailing   spaces here", 12, ["trailing", "spaces here"] },
        { "合并相同的数字", 3, ["合并相", "同的数", "字"] },
        { "得分 score 8192", 8, ["得分", "score", "8192"] },
        { "", 10, [""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_break_at_newlines_spaces_wide_characters_and_inside_overlong_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits_and_stops_at_the_minimum()
    {
        // The label has 28 characters, so 300 units allow a size of about 10.7, just above the
        // minimum of 10.
        var t = new Text { Value = "a label that is far too long", FontSize = 40, BestFit = true, MinFontSize = 10, Wrap = false };
        var lines = new List<TextLine>();
        var size = TextLayout.Layout(t, new System.Numerics.Vector2(300, 60), new Monospace(), lines);
        Assert.InRange(size * t.Value.Length, 0, 300.5f);
        Assert.True(size > 9, "shrinks no more than it must");

        // Fitting 20 units would take a size below 1, so the minimum wins and the text overflows.
        var tiny = TextLayout.Layout(t, new System.Numerics.Vector2(20, 60), new Monospace(), lines);
        Assert.Equal(10, tiny);
    }
}
