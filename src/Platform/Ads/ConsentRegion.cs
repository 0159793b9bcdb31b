namespace Quillbrook.Platform;

/// Whether consent rules apply in a country: the European Economic Area, the United Kingdom and
/// Switzerland apply; any other known country does not; no country is unknown.
public static class ConsentRegion
{
    static readonly HashSet<string> Applies = new(StringComparer.OrdinalIgnoreCase)
    {
        // the European Union
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV",
        "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
        // the rest of the economic area, then the two that follow the same rules
        "IS", "LI", "NO", "GB", "CH",
    };

    public static ConsentDialogState Of(string? country)
    {
        var c = country?.Trim() ?? "";
        if (c.Length != 2 || !char.IsAsciiLetter(c[0]) || !char.IsAsciiLetter(c[1])) return ConsentDialogState.Unknown;
        return Applies.Contains(c) ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply;
    }

    /// The two-letter country of a culture name ("de-AT" is AT); "" when it names none.
    public static string CountryOf(string? culture)
    {
        if (string.IsNullOrWhiteSpace(culture)) return "";
        try
        {
            var ci = System.Globalization.CultureInfo.GetCultureInfo(culture.Trim());
            if (ci.IsNeutralCulture || ci.Name.Length == 0) return "";
            var region = new System.Globalization.RegionInfo(ci.Name).TwoLetterISORegionName;
            return region.Length == 2 && char.IsAsciiLetter(region[0]) ? region.ToUpperInvariant() : "";
        }
        catch (Exception e) when (e is ArgumentException or System.Globalization.CultureNotFoundException)
        {
            return "";
        }
    }
}
