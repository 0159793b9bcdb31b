using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Data;

/// Every text the player reads: sheets of key -> text in the language of the system, loaded on
/// first use. A key a sheet lacks is shown as the key itself. One per running scene (the scene's
/// services keep it), since the chosen language lives in that scene's preference store.
public sealed class Localization : Singleton<Localization>
{
    public const string Key = "Localization_Key";

    public Dictionary<int, Dictionary<string, string>> languageDic = new();

    // kept in a list rather than a multicast delegate: labels subscribe and unsubscribe each time
    // their window opens or closes, and a delegate would be rebuilt (allocated) every time
    readonly List<Action> _languageListeners = new();

    /// Bumped whenever the texts of a language may have changed, so a label can tell that what it
    /// shows is still current.
    public int Generation { get; private set; }

    public event Action? OnChangeLanguage
    {
        add { if (value != null) _languageListeners.Add(value); }
        remove { if (value != null) _languageListeners.Remove(value); }
    }

    public Localization()
    {
        ResetLanguage(FromCulture(Scene.CurrentOrNull?.App.SystemLanguage ?? CultureInfo.CurrentUICulture.Name));
    }

    /// Which sheet column a culture reads: its Chinese script (the fonts take the same decision),
    /// all else is English.
    public static LanguageEnum FromCulture(string? culture) => ChineseScript.Of(culture) switch
    {
        ChineseScript.Form.Simplified => LanguageEnum.ChineseSimplified,
        ChineseScript.Form.Traditional => LanguageEnum.ChineseTraditional,
        _ => LanguageEnum.English,
    };

    /// True when the system language of the running scene is some Chinese.
    public static bool SystemIsChinese() => FromCulture(Scene.CurrentOrNull?.App.SystemLanguage) != LanguageEnum.English;

    static PreferenceStore? Prefs => Scene.CurrentOrNull?.Prefs;

    public LanguageEnum CurrentLanguage => (LanguageEnum)(Prefs?.GetInt(Key, 0) ?? 0);

    public string GetLable(string key, int sheetIndex = 0)
    {
        CheckLanguageSheet(sheetIndex);
        return languageDic[sheetIndex].TryGetValue(key, out var text) ? text : key;
    }

    /// The text with obj put at {0}; a missing key comes back as the key, unformatted.
    public string GetLable(string key, object? obj, int sheetIndex)
    {
        CheckLanguageSheet(sheetIndex);
        if (!languageDic[sheetIndex].TryGetValue(key, out var text)) return key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, obj);
        }
        catch (FormatException)
        {
            // a stray brace in a sheet text is shown as written rather than breaking the label
            Log.Warning($"Localization: the text of '{key}' is not a valid format: {text}");
            return text;
        }
    }

    /// (Re)loads one sheet in a language. A missing sheet is a content error.
    public void SetLanguage(LanguageEnum systemLanguage, int sheetIndex)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        languageDic[sheetIndex] = map;
        Generation++;
        var name = "LocalizationData" + sheetIndex.ToString(CultureInfo.InvariantCulture);
        LocalizationDataJson sheet;
        try { sheet = ReadJson.Require<LocalizationDataJson>(name); }
        catch (ContentException)
        {
            // the start-up content check names the file and stops the game; until then the
            // labels show their keys rather than breaking the scene being built
            Log.Info($"Localization: sheet {sheetIndex} cannot be read; its labels show their keys");
            return;
        }
        var chinese = systemLanguage is LanguageEnum.ChineseSimplified or LanguageEnum.ChineseTraditional;
        foreach (var row in sheet.Data ?? new List<LocalizationData>())
        {
            if (row.Key == null) continue;
            if (map.ContainsKey(row.Key))
            {
                Log.Error("Localization Same Key : " + row.Key);
                continue;
            }
            map[row.Key] = (chinese ? row.Zh : row.En) ?? "";
        }
    }

    public void ResetLanguage(LanguageEnum systemLanguage)
    {
        Prefs?.SetInt(Key, (int)systemLanguage);
        foreach (var sheet in languageDic.Keys.ToList()) SetLanguage(systemLanguage, sheet);
        // a listener may subscribe or leave while it runs
        foreach (var listener in _languageListeners.ToArray()) listener();
    }

    public void ReleaseLanguageSheet(int sheetIndex)
    {
        if (languageDic.TryGetValue(sheetIndex, out var map)) map.Clear();
        languageDic.Remove(sheetIndex);
        Generation++;
    }

    public void CheckLanguageSheet(int sheetIndex)
    {
        if (!languageDic.ContainsKey(sheetIndex)) SetLanguage(CurrentLanguage, sheetIndex);
    }
}
