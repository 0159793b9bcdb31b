using System.Globalization;

namespace Quillbrook.Platform;

/// One remote or default value, read as the type the caller wants.
public readonly struct ConfigValue
{
    public ConfigValue(string text, bool isRemote) { StringValue = text; IsRemote = isRemote; }

    public string StringValue { get; }
    /// True when it came from a fetch, false for a registered default.
    public bool IsRemote { get; }

    public long LongValue => long.TryParse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;
    public double DoubleValue => double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "y" or "on";
}
