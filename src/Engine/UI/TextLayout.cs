using System.Numerics;

namespace Quillbrook.Engine.UI;

/// One laid-out line: a slice of the text and its width in design units.
public readonly record struct TextLine(int Start, int Length, float Width);

/// Line breaking shared by the headless host and the window, so both agree on where lines end.
/// Breaks at '\n' always; when wrapping, at spaces, around wide (CJK) characters, and inside a
/// word that alone is wider than the line.
public static class TextLayout
{
    public static void BreakLines(string text, float fontSize, bool bold, float maxWidth, IFontMetrics m, List<TextLine> into)
    {
        into.Clear();
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(text, start, end, fontSize, bold, maxWidth, m, into);
            start = i + 1;
        }
    }

    static void BreakParagraph(string text, int start, int end, float fontSize, bool bold, float maxWidth, IFontMetrics m, List<TextLine> into)
    {
        if (end <= start) { into.Add(new TextLine(start, 0, 0)); return; }
        var whole = m.MeasureWidth(text.AsSpan(start, end - start), fontSize, bold);
        if (whole <= maxWidth || float.IsInfinity(maxWidth)) { into.Add(new TextLine(start, end - start, whole)); return; }

        var lineStart = start;
        while (lineStart < end)
        {
            // skip spaces a wrapped line would start with
            while (lineStart < end && text[lineStart] == ' ' && lineStart != start) lineStart++;
            if (lineStart >= end) break;
            var lastBreak = -1; // index where the line may end (exclusive)
            var i = lineStart;
            for (; i < end; i++)
            {
                var w = m.MeasureWidth(text.AsSpan(lineStart, i - lineStart + 1), fontSize, bold);
                if (w > maxWidth && i > lineStart) break;
                var c = text[i];
                if (c == ' ') lastBreak = i;
                else if (IsWide(c)) lastBreak = i + 1;
                else if (i + 1 < end && IsWide(text[i + 1])) lastBreak = i + 1;
            }
            int lineEnd;
            if (i >= end) lineEnd = end;
            else if (lastBreak > lineStart) lineEnd = lastBreak;
            else lineEnd = i; // one long word: break inside it
            var len = lineEnd - lineStart;
            var trimmed = len;
            while (trimmed > 0 && text[lineStart + trimmed - 1] == ' ') trimmed--;
            into.Add(new TextLine(lineStart, trimmed, m.MeasureWidth(text.AsSpan(lineStart, trimmed), fontSize, bold)));
            lineStart = lineEnd;
        }
    }

    /// Characters that may break on either side (CJK ideographs, kana, full-width forms).
    public static bool IsWide(char c) => c >= 0x2E80 && !(c >= 0xD800 && c <= 0xDFFF);

    /// Lays out a label in its rectangle: the font size used (after best fit) and the lines.
    public static float Layout(Text t, Vector2 size, IFontMetrics m, List<TextLine> into)
    {
        var fontSize = t.FontSize;
        var maxWidth = t.Wrap ? MathF.Max(1f, size.X) : float.PositiveInfinity;
        BreakLines(t.Value, fontSize, t.Bold, maxWidth, m, into);
        if (!t.BestFit) return fontSize;
        while (fontSize > t.MinFontSize && !Fits(into, fontSize, t.LineSpacing, size))
        {
            fontSize = MathF.Max(t.MinFontSize, fontSize - MathF.Max(1f, fontSize * 0.08f));
            BreakLines(t.Value, fontSize, t.Bold, maxWidth, m, into);
        }
        return fontSize;
    }

    static bool Fits(List<TextLine> lines, float fontSize, float spacing, Vector2 size)
    {
        if (lines.Count * fontSize * spacing > size.Y + 0.5f) return false;
        foreach (var l in lines) if (l.Width > size.X + 0.5f) return false;
        return true;
    }

    /// Where line `index` of `count` sits in a rectangle of the given size (origin at the
    /// rectangle's lower-left corner): the x of its left end and the y of its top.
    public static Vector2 LinePosition(TextAnchor a, Vector2 size, float lineWidth, int index, int count, float fontSize, float spacing)
    {
        var lineHeight = fontSize * spacing;
        var block = count * lineHeight;
        var col = (int)a % 3; var row = (int)a / 3;
        var x = col switch { 0 => 0f, 1 => (size.X - lineWidth) * 0.5f, _ => size.X - lineWidth };
        var top = row switch { 0 => size.Y, 1 => (size.Y + block) * 0.5f, _ => block };
        // the line box is taller than the glyphs; centre the glyphs inside it
        var y = top - index * lineHeight - (lineHeight - fontSize) * 0.5f;
        return new Vector2(x, y);
    }
}
