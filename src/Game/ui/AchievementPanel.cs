/*
 * Shows a milestone text and passes its continue press on to GameManager.
 */
using Quillbrook.Engine.UI;

namespace Quillbrook.UI;

/// The milestone message (2048, 4096, 8192) with its continue button.
public class AchievementPanel : GameShow
{
    public Text? m_textTip;

    public void SetText(string text)
    {
        if (m_textTip != null) m_textTip.Value = text;
    }

    /// <summary>
    /// A press while Tweener is true is dropped.
    /// </summary>
    public void Continue() { if (!Tweener) GameManager.Instance.AchievementContinue(); }
}
