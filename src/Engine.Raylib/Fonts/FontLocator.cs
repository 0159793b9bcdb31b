using System.Diagnostics;

namespace Quillbrook.Engine.RaylibBackend;

/// A font file and the face inside it (collections hold several).
public readonly record struct FontFileRef(string Path, int Index);

/// Finds the system's fonts: fontconfig when it is there, else a few well-known paths.
public static class FontLocator
{
    static readonly string[] Usable = [".ttf", ".otf", ".ttc"];

    /// The fontconfig pattern for the CJK face that suits a language ("zh-TW" wants traditional forms).
    public static string CjkPattern(string language, bool bold)
    {
        var l = language.ToLowerInvariant();
        var lang = l.StartsWith("ja") ? "ja"
            : l.StartsWith("ko") ? "ko"
            : l.StartsWith("zh") && (l.Contains("hant") || l.EndsWith("-tw") || l.EndsWith("-hk") || l.EndsWith("-mo")) ? "zh-tw"
            : "zh-cn";
        return "sans:lang=" + lang + (bold ? ":bold" : "");
    }

    /// Asks fontconfig for the best file for a pattern; null when it is missing or gives nothing usable.
    public static FontFileRef? Match(string pattern) =>
        Fontconfig("fc-match", pattern) is { } output ? Parse(output) : null;

    /// Runs a fontconfig tool for a pattern, printing file and face index per font; null when the
    /// tool is missing, fails or hangs.
    static string? Fontconfig(string tool, string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    /// Reads fc-match's two lines: the file and the face index (the high bits name variable instances).
    public static FontFileRef? Parse(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        if (lines.Length < 1 || lines[0].Length == 0) return null;
        var path = lines[0];
        if (!Usable.Contains(Path.GetExtension(path).ToLowerInvariant()) || !File.Exists(path)) return null;
        var index = lines.Length > 1 && int.TryParse(lines[1], out var i) ? i & 0xFFFF : 0;
        return new FontFileRef(path, index);
    }

    /// Regular and bold Latin faces, then CJK faces for the language, in fallback order. Missing ones
    /// are left out. `hasCjk` says whether a file really draws Chinese: fontconfig may answer a
    /// language pattern with a Latin font when the machine has no face for that language's region.
    public static (List<FontFileRef> regular, List<FontFileRef> bold) Find(string language, Func<FontFileRef, bool> hasCjk)
    {
        var regular = new List<FontFileRef>();
        var bold = new List<FontFileRef>();
        var sans = Match("sans") ?? Known(KnownSans);
        var sansBold = Match("sans:bold") ?? Known(KnownSansBold);
        var cjk = FirstCjk(CjkCandidates(language, false), hasCjk);
        var cjkBold = FirstCjk(CjkCandidates(language, true), hasCjk);
        AddDistinct(regular, sans);
        AddDistinct(regular, cjk);
        AddDistinct(bold, sansBold ?? sans);
        AddDistinct(bold, cjkBold ?? cjk);
        AddDistinct(bold, cjk);
        return (regular, bold);
    }

    static FontFileRef? FirstCjk(IEnumerable<FontFileRef?> candidates, Func<FontFileRef, bool> hasCjk)
    {
        var tried = new HashSet<FontFileRef>();
        foreach (var c in candidates)
            if (c is { } f && tried.Add(f) && hasCjk(f)) return f;
        return null;
    }

    /// The language's own pattern first, then the other CJK regions, then anything fontconfig lists
    /// for Chinese, then well-known paths.
    static IEnumerable<FontFileRef?> CjkCandidates(string language, bool bold)
    {
        yield return Match(CjkPattern(language, bold));
        foreach (var lang in new[] { "zh-cn", "zh-tw", "zh-hk", "ja", "ko" })
            yield return Match("sans:lang=" + lang + (bold ? ":bold" : ""));
        foreach (var f in ListFor(bold ? ":lang=zh:style=Bold" : ":lang=zh")) yield return f;
        yield return Known(KnownCjk);
    }

    /// Files fontconfig lists for a pattern (fc-list), in its order.
    static List<FontFileRef> ListFor(string pattern)
    {
        var found = new List<FontFileRef>();
        var lines = (Fontconfig("fc-list", pattern) ?? "").Split('\n', StringSplitOptions.TrimEntries);
        for (var i = 0; i + 1 < lines.Length; i += 2)
            if (Parse(lines[i] + "\n" + lines[i + 1]) is { } f) found.Add(f);
        return found;
    }

    static void AddDistinct(List<FontFileRef> into, FontFileRef? f)
    {
        if (f is { } v && !into.Contains(v)) into.Add(v);
    }

    static readonly string[] KnownSans =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    static readonly string[] KnownSansBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    static readonly string[] KnownCjk =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
    ];

    static FontFileRef? Known(string[] paths)
    {
        foreach (var p in paths) if (File.Exists(p)) return new FontFileRef(p, 0);
        return null;
    }
}
