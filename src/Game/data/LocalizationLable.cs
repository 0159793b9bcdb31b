using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Data;

/// Keeps a text in the chosen language.
public sealed class LocalizationLable : LanguageFollower
{
    public string key = "";
    /// Put at {0} of the text.
    public string? value;
    public int sheetIndex;
    /// Use EnFontSize where the system is not Chinese (Latin text runs longer).
    public bool isFontModefy;
    public int EnFontSize = 57;

    /// Sets the text again, for instance after key or value changed.
    public override void Apply()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var localization = Localization.instance;
        // a window's labels are applied each time it opens: the same key, value and sheet in the
        // same language give the same text, so it is made once rather than formatted again
        if (!ReferenceEquals(text.Value, _shown) || _shownKey != key || _shownValue != value
            || _shownSheet != sheetIndex || _shownGeneration != localization.Generation || _shownBy != localization)
        {
            _shown = localization.GetLable(key, value, sheetIndex).Replace("\\n", "\n");
            (_shownKey, _shownValue, _shownSheet, _shownGeneration, _shownBy) = (key, value, sheetIndex, localization.Generation, localization);
            text.Value = _shown;
        }
        if (isFontModefy && !Localization.SystemIsChinese()) text.FontSize = EnFontSize;
    }

    string? _shown, _shownKey, _shownValue;
    int _shownSheet, _shownGeneration;
    Localization? _shownBy;
}
