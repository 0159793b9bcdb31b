using System.Numerics;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Quillbrook.Engine;

/// One face text is set in: a system typeface, made bolder by Skia when bold was asked for and the
/// system has no real bold of it.
public sealed class FontFace : IDisposable
{
    readonly SKShaper _shaper;
    readonly SKFont _unit;

    public SKTypeface Typeface { get; }
    public bool FakeBold { get; }
    public string Name => Typeface.FamilyName + (FakeBold ? " (emboldened)" : Typeface.FontWeight >= 600 ? " Bold" : "");
    /// Height above and depth below the baseline, both positive, in ems.
    public float AscentEm { get; }
    public float DescentEm { get; }

    public FontFace(SKTypeface typeface, bool fakeBold)
    {
        Typeface = typeface;
        FakeBold = fakeBold;
        _shaper = new SKShaper(typeface);
        _unit = new SKFont(typeface, 1f);
        var m = _unit.Metrics;
        AscentEm = -m.Ascent;
        DescentEm = m.Descent;
    }

    /// Where the baseline sits below the top of a line's em box: the face's ascent-to-descent
    /// extent is centred in the box, so mixed sizes and faces line up the same way.
    public float BaselineFromTopEm => 0.5f + (AscentEm - DescentEm) * 0.5f;

    public bool Has(int codepoint) => _unit.ContainsGlyph(codepoint);

    /// The face's own glyphs for the characters it has (its cmap, no shaping).
    public ushort[] GlyphsOf(string text) => _unit.GetGlyphs(text).Where(g => g != 0).Distinct().ToArray();

    internal static bool Has(SKTypeface typeface, int codepoint)
    {
        using var font = new SKFont(typeface, 1f);
        return font.ContainsGlyph(codepoint);
    }

    /// A Skia font of this face at a pixel size, set up the same everywhere text is painted.
    public SKFont Font(float size) => new(Typeface, size)
    {
        Embolden = FakeBold,
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
    };

    /// Shapes one run that this face draws whole; glyph positions in ems from the run's start.
    internal (ushort[] glyphs, Vector2[] positions, int[] clusters, float width) Shape(ReadOnlySpan<char> text)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        var r = _shaper.Shape(buffer, _unit);
        var n = r.Codepoints.Length;
        var glyphs = new ushort[n];
        var pos = new Vector2[n];
        var clusters = new int[n];
        for (var i = 0; i < n; i++)
        {
            glyphs[i] = (ushort)r.Codepoints[i];
            pos[i] = new Vector2(r.Points[i].X, r.Points[i].Y);
            clusters[i] = (int)r.Clusters[i];
        }
        return (glyphs, pos, clusters, r.Width);
    }

    public void Dispose()
    {
        _shaper.Dispose();
        _unit.Dispose();
    }

    public override string ToString() => Name;
}

/// A piece of shaped text one face draws: glyphs with their pen positions in ems (x from the start
/// of the line, y down from the baseline) and, per glyph, the index of the character it came from.
public sealed class ShapedRun
{
    public required FontFace Face { get; init; }
    public required ushort[] Glyphs { get; init; }
    public required Vector2[] Positions { get; init; }
    public required int[] Clusters { get; init; }
}

/// A line of text shaped into runs, and its width in ems.
public sealed class ShapedText
{
    public static readonly ShapedText Empty = new() { Runs = [], WidthEm = 0 };
    public required ShapedRun[] Runs { get; init; }
    public required float WidthEm { get; init; }
}

/// The faces of one style in fallback order. Each character is drawn by the first face that has
/// it; one no face has is looked up in the system's fonts once and that face joins the list.
public sealed class FontSet
{
    readonly List<FontFace> _faces;
    readonly SKFontManager _manager;
    readonly SKFontStyle _style;
    readonly string[] _languages;
    readonly Dictionary<int, FontFace> _byCodepoint = new();
    readonly Dictionary<string, ShapedText> _shaped = new();
    readonly Dictionary<string, ShapedText>.AlternateLookup<ReadOnlySpan<char>> _shapedBySpan;
    const int CACHE_LIMIT = 8192;
    // the face that comes second, found when a character first needs more than the first face
    Func<FontFace?>? _second;

    internal FontSet(List<FontFace> faces, SKFontManager manager, SKFontStyle style, string[] languages, Func<FontFace?>? second = null)
    {
        if (faces.Count == 0) throw new ArgumentException("a font set needs a face");
        _faces = faces;
        _manager = manager;
        _style = style;
        _languages = languages;
        _second = second;
        _shapedBySpan = _shaped.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public IReadOnlyList<FontFace> Faces => _faces;
    public FontFace Primary => _faces[0];

    /// The face that draws a character: the first that has it, else a system face found for it,
    /// else the first face (which shows its missing-glyph box).
    public FontFace FaceFor(int codepoint)
    {
        if (_byCodepoint.TryGetValue(codepoint, out var face)) return face;
        face = _faces.Find(f => f.Has(codepoint));
        if (face == null && _second != null && !Codepoints.IsBlank(codepoint))
        {
            var second = _second();
            _second = null;
            if (second != null && !_faces.Exists(f => f.Typeface.FamilyName == second.Typeface.FamilyName && f.Typeface.FontWeight == second.Typeface.FontWeight))
            {
                _faces.Insert(1, second);
                if (second.Has(codepoint)) face = second;
            }
            else second?.Dispose();
        }
        if (face == null && !Codepoints.IsBlank(codepoint))
        {
            var found = _manager.MatchCharacter(null, _style, _languages, codepoint);
            if (found != null && FontFace.Has(found, codepoint))
            {
                face = _faces.Find(f => f.Typeface.FamilyName == found.FamilyName && f.Typeface.FontWeight == found.FontWeight);
                if (face == null)
                {
                    face = new FontFace(found, _style.Weight >= 600 && found.FontWeight < 600);
                    _faces.Add(face);
                }
            }
            else found?.Dispose();
        }
        face ??= _faces[0];
        _byCodepoint[codepoint] = face;
        return face;
    }

    /// The text shaped with HarfBuzz, a run per stretch of characters from one face. Spaces and
    /// marks stay with the run they are in when its face has them. Kept for the next call.
    public ShapedText Shape(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return ShapedText.Empty;
        if (_shapedBySpan.TryGetValue(text, out var done)) return done;
        if (_shaped.Count >= CACHE_LIMIT) _shaped.Clear();

        var runs = new List<ShapedRun>();
        var pen = 0f;
        var start = 0;
        FontFace? current = null;
        for (var i = 0; i < text.Length;)
        {
            var at = i;
            var cp = Codepoints.Next(text, ref i);
            if (cp == '\n' || cp == '\r') cp = ' ';
            var keep = current != null && (Codepoints.IsBlank(cp) || IsMark(cp)) && current.Has(cp);
            var face = keep ? current! : FaceFor(cp);
            if (current != null && face != current)
            {
                pen = AddRun(runs, current, text, start, at, pen);
                start = at;
            }
            current = face;
        }
        pen = AddRun(runs, current!, text, start, text.Length, pen);
        var shaped = new ShapedText { Runs = runs.ToArray(), WidthEm = pen };
        _shaped[text.ToString()] = shaped;
        return shaped;
    }

    static float AddRun(List<ShapedRun> runs, FontFace face, ReadOnlySpan<char> text, int start, int end, float pen)
    {
        if (end <= start) return pen;
        var (glyphs, pos, clusters, width) = face.Shape(text[start..end]);
        for (var i = 0; i < pos.Length; i++)
        {
            pos[i].X += pen;
            clusters[i] += start;
        }
        runs.Add(new ShapedRun { Face = face, Glyphs = glyphs, Positions = pos, Clusters = clusters });
        return pen + width;
    }

    static bool IsMark(int cp)
    {
        var cat = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark || cp is 0x200D or 0xFE0F or 0xFE0E;
    }

    /// Paints one line of text with its left end at the pen and its baseline at `baseline`, in
    /// canvas pixels, `emPixels` high (stretched across by `scaleX`).
    public void Draw(SKCanvas canvas, ReadOnlySpan<char> text, float penX, float baseline, float emPixels, float scaleX, SKPaint paint)
    {
        foreach (var run in Shape(text).Runs)
        {
            if (run.Glyphs.Length == 0) continue;
            using var font = run.Face.Font(emPixels);
            font.ScaleX = scaleX;
            using var builder = new SKTextBlobBuilder();
            var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
            var glyphs = buffer.Glyphs;
            var points = buffer.Positions;
            for (var g = 0; g < run.Glyphs.Length; g++)
            {
                glyphs[g] = run.Glyphs[g];
                points[g] = new SKPoint(penX + run.Positions[g].X * emPixels * scaleX, baseline + run.Positions[g].Y * emPixels);
            }
            using var blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
        }
    }

    /// Width of the text in ems.
    public float MeasureEm(ReadOnlySpan<char> text) => Shape(text).WidthEm;
}

public static class Codepoints
{
    /// The character at i (joining surrogate pairs), moving i past it. A lone surrogate reads as U+FFFD.
    public static int Next(ReadOnlySpan<char> s, ref int i)
    {
        var c = s[i++];
        if (!char.IsSurrogate(c)) return c;
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return 0xFFFD;
    }

    public static bool IsBlank(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0 || cp < 32;
}

/// The system's faces for text, found through Skia's font manager (fontconfig on Linux): the sans
/// face for Latin and digits first, then the CJK face for the language, regular and bold. Measures
/// text exactly as it is drawn, so line breaks agree with the picture.
public sealed class FontLibrary : IFontMetrics, IDisposable
{
    public FontSet Regular { get; }
    public FontSet Bold { get; }

    FontLibrary(FontSet regular, FontSet bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontSet For(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        // line breaks are measured elsewhere; a line never holds one
        var nl = text.IndexOfAny('\n', '\r');
        if (nl < 0) return For(bold).MeasureEm(text) * fontSize;
        var w = 0f;
        foreach (var part in text.SplitAny('\n', '\r')) w += For(bold).MeasureEm(text[part]);
        return w * fontSize;
    }

    public ShapedText Shape(ReadOnlySpan<char> text, bool bold) => For(bold).Shape(text);

    /// The language's fontconfig tag for its CJK face: Japanese and Korean forms for those, else
    /// Chinese in the script the texts are read in (traditional forms for zh-TW, not for zh-Hans-HK).
    public static string CjkLanguage(string language)
    {
        var l = language.Trim().ToLowerInvariant();
        return l.StartsWith("ja", StringComparison.Ordinal) ? "ja"
            : l.StartsWith("ko", StringComparison.Ordinal) ? "ko"
            : ChineseScript.Of(language) == ChineseScript.Form.Traditional ? "zh-tw"
            : "zh-cn";
    }

    const int CJK_PROBE = 0x4E2D; // 中

    /// The system's faces for a language. The CJK face (a collection of some twenty megabytes)
    /// is opened at once only for a language written with it; for any other it is looked for
    /// when a character first needs a face beyond the Latin one.
    public static FontLibrary FromSystem(string language)
    {
        var manager = SKFontManager.Default;
        var langs = new[] { CjkLanguage(language) };
        var eager = IsCjk(language);
        var missingSaid = 0;
        FontSet Make(SKFontStyle style)
        {
            var bold = style.Weight >= 600;
            var faces = new List<FontFace>();
            void Add(SKTypeface? t)
            {
                if (t == null) return;
                if (faces.Exists(f => f.Typeface.FamilyName == t.FamilyName && f.Typeface.FontWeight == t.FontWeight)) return;
                faces.Add(new FontFace(t, bold && t.FontWeight < 600));
            }
            FontFace? Cjk()
            {
                var cjk = manager.MatchCharacter("sans-serif", style, langs, CJK_PROBE);
                if (cjk != null && FontFace.Has(cjk, CJK_PROBE)) return new FontFace(cjk, bold && cjk.FontWeight < 600);
                cjk?.Dispose();
                if (Interlocked.Exchange(ref missingSaid, 1) == 0) WarnNoCjk();
                return null;
            }
            // the Latin face must have Latin letters and digits: a CJK face that fontconfig gives for
            // "sans" may have neither
            var sans = manager.MatchFamily("sans-serif", style);
            if (sans != null && FontFace.Has(sans, 'A') && FontFace.Has(sans, '0')) Add(sans);
            else Add(manager.MatchCharacter(null, style, ["en"], 'A'));
            if (eager || faces.Count == 0)
            {
                if (Cjk() is { } cjk) { if (faces.Exists(f => f.Typeface.FamilyName == cjk.Typeface.FamilyName && f.Typeface.FontWeight == cjk.Typeface.FontWeight)) cjk.Dispose(); else faces.Add(cjk); }
                if (faces.Count == 0) Add(SKTypeface.Default);
                return new FontSet(faces, manager, style, langs);
            }
            return new FontSet(faces, manager, style, langs, Cjk);
        }
        var library = new FontLibrary(Make(SKFontStyle.Normal), Make(SKFontStyle.Bold));
        if (!library.Regular.Primary.Has('A'))
            Log.Warning("no font with Latin letters was found; text needs one (for example the fonts-dejavu-core package)");
        return library;
    }

    static void WarnNoCjk() =>
        Log.Warning("no font with Chinese characters was found; Chinese labels need one (for example the fonts-noto-cjk package)");

    /// Whether the language is written with CJK characters.
    static bool IsCjk(string language)
    {
        var l = language.Trim().ToLowerInvariant();
        return l.StartsWith("zh", StringComparison.Ordinal) || l.StartsWith("ja", StringComparison.Ordinal) || l.StartsWith("ko", StringComparison.Ordinal);
    }

    /// Faces given in fallback order, the same for both styles (bold is emboldened where a face is
    /// not bold itself). For tests that pin the faces.
    public static FontLibrary FromFaces(params SKTypeface[] faces)
    {
        var manager = SKFontManager.Default;
        FontSet Make(bool bold) => new(faces.Select(t => new FontFace(t, bold && t.FontWeight < 600)).ToList(), manager,
            bold ? SKFontStyle.Bold : SKFontStyle.Normal, ["zh-cn"]);
        return new FontLibrary(Make(false), Make(true));
    }

    public void Dispose()
    {
        foreach (var f in Regular.Faces) f.Dispose();
        foreach (var f in Bold.Faces) f.Dispose();
    }
}
