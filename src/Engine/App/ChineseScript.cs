namespace Quillbrook.Engine;

/// Which Chinese script a culture name asks for, decided once for the texts and the fonts alike:
/// a script tag decides first (zh-Hans-HK is Simplified, zh-Hant-CN Traditional); only without
/// one does the region (TW, HK, MO) say Traditional. "_" counts as "-", case does not matter.
public static class ChineseScript
{
    public enum Form { NotChinese, Simplified, Traditional }

    public static Form Of(string? culture)
    {
        if (string.IsNullOrWhiteSpace(culture)) return Form.NotChinese;
        var c = culture.Trim().Replace('_', '-').ToLowerInvariant();
        if (c != "zh" && !c.StartsWith("zh-", StringComparison.Ordinal)) return Form.NotChinese;
        var parts = c.Split('-');
        foreach (var p in parts.AsSpan(1))
        {
            if (p is "hans" or "chs") return Form.Simplified;
            if (p is "hant" or "cht") return Form.Traditional;
        }
        foreach (var p in parts.AsSpan(1))
            if (p is "tw" or "hk" or "mo") return Form.Traditional;
        return Form.Simplified;
    }
}
