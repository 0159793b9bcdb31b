using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The message window: the mission help, and the level-mode unlock (which comes with the level
/// map's issue, so it only says it is coming).
public class MessageBox : GameShow
{
    public EMessageType m_type;
    public Text? m_Text;

    public void InitMessageType(EMessageType type)
    {
        m_type = type;
        if (m_Text == null) return;
        var key = type == EMessageType.Help ? "HELP_TEXT" : "COMING";
        m_Text.Value = Localization.instance.GetLable(key, 0).Replace("\\n", "\n");
    }

    public void OnClickClose() { if (!Tweener) Close(null, 0); }
}
