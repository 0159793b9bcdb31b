namespace Quillbrook.Engine.RaylibBackend;

/// One face the text is set in: which characters it has, their advances and its vertical extent, in ems.
public abstract class FontFace
{
    public abstract string Name { get; }
    public abstract bool HasGlyph(int codepoint);
    public abstract float AdvanceEm(int codepoint);
    /// Height above and depth below the baseline, both positive, in ems.
    public abstract float AscentEm { get; }
    public abstract float DescentEm { get; }

    /// Where the baseline sits below the top of a line's em box: the face's ascent-to-descent
    /// extent is centred in the box, so mixed sizes and faces line up the same way.
    public float BaselineFromTopEm => 0.5f + (AscentEm - DescentEm) * 0.5f;

    public override string ToString() => Name;
}

/// A face from a TrueType/OpenType file.
public sealed class SfntFace : FontFace
{
    public SfntFont Font { get; }
    public override string Name => Font.Name;

    public SfntFace(SfntFont font) => Font = font;

    public static SfntFace Load(FontFileRef file)
    {
        var bytes = File.ReadAllBytes(file.Path);
        var standalone = TrueTypeCollection.ExtractFace(bytes, TrueTypeCollection.IsCollection(bytes) ? file.Index : 0);
        var name = Path.GetFileName(file.Path) + (TrueTypeCollection.IsCollection(bytes) ? "#" + file.Index : "");
        return new SfntFace(new SfntFont(standalone, name));
    }

    public override bool HasGlyph(int codepoint) => Font.HasGlyph(codepoint);
    public override float AdvanceEm(int codepoint) => Font.AdvanceEm(codepoint);
    public override float AscentEm => Font.Ascender / (float)Font.UnitsPerEm;
    public override float DescentEm => -Font.Descender / (float)Font.UnitsPerEm;
    /// Em size of the font at the rasteriser's nominal size (it sizes by ascender minus descender).
    public float EmPerNominal => Font.UnitsPerEm / (float)(Font.Ascender - Font.Descender);
}

/// A character resolved to the face that draws it.
public readonly record struct ResolvedGlyph(FontFace Face, float AdvanceEm);

/// Faces in fallback order for one style: each character goes to the first face that has it, else
/// the first face (which then shows its missing-glyph box).
public sealed class FontSet
{
    readonly FontFace[] _faces;
    readonly Dictionary<int, ResolvedGlyph> _resolved = new();

    public FontSet(IEnumerable<FontFace> faces)
    {
        _faces = faces.ToArray();
        if (_faces.Length == 0) throw new ArgumentException("a font set needs a face");
    }

    public IReadOnlyList<FontFace> Faces => _faces;
    public FontFace Primary => _faces[0];

    public ResolvedGlyph Resolve(int codepoint)
    {
        if (_resolved.TryGetValue(codepoint, out var r)) return r;
        var face = _faces[0];
        foreach (var f in _faces)
            if (f.HasGlyph(codepoint)) { face = f; break; }
        r = new ResolvedGlyph(face, face.AdvanceEm(codepoint));
        _resolved[codepoint] = r;
        return r;
    }

    /// Width of the text in ems.
    public float MeasureEm(ReadOnlySpan<char> text)
    {
        var em = 0f;
        for (var i = 0; i < text.Length;)
        {
            var cp = Codepoints.Next(text, ref i);
            if (cp == '\n' || cp == '\r') continue;
            em += Resolve(cp).AdvanceEm;
        }
        return em;
    }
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

/// Measures text with the same faces the window draws it with.
public sealed class RaylibFontMetrics : IFontMetrics
{
    public FontSet Regular { get; }
    public FontSet Bold { get; }

    public RaylibFontMetrics(FontSet regular, FontSet bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontSet For(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => For(bold).MeasureEm(text) * fontSize;

    /// The system's sans faces for the language (Latin first, then CJK). Null when none could be read.
    public static RaylibFontMetrics? FromSystem(string language)
    {
        var loaded = new Dictionary<FontFileRef, FontFace?>();
        var (regularFiles, boldFiles) = FontLocator.Find(language, f => LoadOnce(f)?.HasGlyph(0x4E2D) == true); // 中
        FontFace? LoadOnce(FontFileRef f)
        {
            if (loaded.TryGetValue(f, out var face)) return face;
            try { face = SfntFace.Load(f); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"font {f.Path} could not be read: {e.Message}");
                face = null;
            }
            loaded[f] = face;
            return face;
        }
        var regular = regularFiles.Select(LoadOnce).OfType<FontFace>().ToList();
        var bold = boldFiles.Select(LoadOnce).OfType<FontFace>().ToList();
        if (regular.Count == 0 && bold.Count == 0) return null;
        if (!regular.Concat(bold).Any(f => f.HasGlyph(0x4E2D)))
            Log.Warning("no font with Chinese characters was found; Chinese labels need one (for example the fonts-noto-cjk package)");
        if (regular.Count == 0) regular = bold;
        if (bold.Count == 0) bold = regular;
        return new RaylibFontMetrics(new FontSet(regular), new FontSet(bold));
    }
}
