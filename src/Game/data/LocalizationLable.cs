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
        text.Value = Localization.instance.GetLable(key, value, sheetIndex).Replace("\\n", "\n");
        if (isFontModefy && !Localization.SystemIsChinese()) text.FontSize = EnFontSize;
    }
}
