using System.Collections.Concurrent;

namespace Quillbrook.Common;

/// A text made of a name and two numbers (a log line, a preference key), kept while those stay
/// the same: code that says the same thing every time it runs (the advert asked for after every
/// merge burst) then builds it once instead of every time.
public sealed class KeptText
{
    readonly Func<string, long, long, string> _make;
    string? _name, _text;
    long _a, _b;

    /// make must not capture anything (a static lambda), or it allocates at each call site.
    public KeptText(Func<string, long, long, string> make) => _make = make;

    public string Get(string name, long a, long b)
    {
        lock (_make)
        {
            if (_text == null || a != _a || b != _b || !string.Equals(name, _name, StringComparison.Ordinal))
            {
                _text = _make(name, a, b);
                (_name, _a, _b) = (name, a, b);
            }
            return _text;
        }
    }

    /// Texts made from one string, kept for good: for a small, fixed set of keys.
    public static string Of(ConcurrentDictionary<string, string> kept, string key, Func<string, string> make) =>
        kept.TryGetValue(key, out var text) ? text : kept.GetOrAdd(key, make);
}
