/*
 * Turns the argument list into one Options object in a single pass from left to right. Parse
 * checks each value as it meets it and stops at the first mistake, returning null with a message
 * that the caller prints above Usage. An option given twice keeps its last value.
 */
using System.Globalization;

namespace Quillbrook.Desktop;

/// The command line of the game.
public sealed class Options
{
    /// <summary>
    /// Null here and in the other nullable fields means the option was not given, which leaves the
    /// choice of a default to the caller.
    /// </summary>
    public int? Frames;
    public string? Screenshot;
    public string? DataDir;
    public string? Language;
    public int? Seed;
    public string? Publisher;
    public bool Help;
    public bool Verbose;
    public string? Perf;
    public bool AutoPlay;
    public bool CheckFrames;

    /// <summary>
    /// Kept by hand beside the switch in Parse: an option added there shows up here only if it is
    /// written in too.
    /// </summary>
    public const string Usage = """
        Usage: Quillbrook [options]
          --frames N         exit after N frames
          --screenshot FILE  write the canvas of the last frame to FILE as PNG at exit
          --data-dir DIR     keep saves in DIR instead of the per-user data folder
          --lang CODE        play in this language (for example en, zh-CN, zh-TW) instead of the system's
          --seed N           seed every random draw of the game, so a game can be replayed
          --publisher URL    reach every publisher service at this address (overrides settings.json)
          --verbose          show every log line on the console, not only warnings and errors
          --perf FILE        write figures of every frame to FILE and a summary at exit
          --autoplay         the game plays itself, game after game (with --seed, the same way)
          --check-frames     with --perf: compare each frame drawn in pieces with the whole frame (slow)
          --help             show this text
        """;

    /// Reads the arguments; on a mistake returns null and says what was wrong.
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it as an
            // option. At the end of the list, or before another "--" option, it gives null and
            // moves nothing: "--perf --verbose" fails for want of a file name, while "--seed -5"
            // works.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on, so a mistake after --help is still reported as an error.
                    o.Help = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "+5" and "-5" fail, as do a missing
                    // value and one too large for an int; 0 parses and is refused by the second
                    // test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = "--frames needs a whole number of frames above 0"; return null; }
                    o.Frames = n;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    { error = "--seed needs a whole number"; return null; }
                    o.Seed = s;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--publisher":
                    o.Publisher = Value();
                    // The scheme is tested as well because an absolute address may be of another
                    // kind, such as ftp. u is set only once TryCreate succeeds, so that test has
                    // to come first.
                    if (!Uri.TryCreate(o.Publisher, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                    { error = "--publisher needs an http or https address"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--lang":
                    o.Language = Value();
                    // Only the form of the code is checked: "fr" passes, and the start-up then
                    // logs a warning and plays in English.
                    if (string.IsNullOrWhiteSpace(o.Language) || !IsCultureName(o.Language))
                    { error = "--lang needs a language code such as en, zh-CN or zh-TW"; return null; }
                    break;
                case "--perf":
                    o.Perf = Value();
                    if (string.IsNullOrWhiteSpace(o.Perf)) { error = "--perf needs a file name"; return null; }
                    break;
                case "--autoplay":
                    o.AutoPlay = true;
                    break;
                case "--check-frames":
                    o.CheckFrames = true;
                    break;
                default:
                    // A stray value ends here too: in "--verbose 5" nothing takes the 5, so it is
                    // reported as an unknown option.
                    error = $"unknown option {a}";
                    return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Accepts ASCII letters, digits, '-' and '_', up to 35 characters. An empty string would pass,
    /// so the caller rules out blank ones first.
    /// </summary>
    static bool IsCultureName(string s)
    {
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return s.Length <= 35;
    }
}
