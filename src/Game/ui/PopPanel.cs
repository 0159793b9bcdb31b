namespace Quillbrook.UI;

/// Offered at start when an unfinished game is stored: resume it, start anew, or go home.
public class PopPanel : GameShow
{
    public void Home() { if (!Tweener) GameManager.Instance.PopGameHome(); }
    public void Continue() { if (!Tweener) GameManager.Instance.PopContinueGame(); }
    public void NewGame() { if (!Tweener) GameManager.Instance.PopNewGame(); }
}
