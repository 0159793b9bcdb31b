/*
 * Runs the base opening first, then shows the text matching GamePlayManager's GameWin and hides
 * the other, so the result must be settled before Open.
 */
using Quillbrook.Engine;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The level won / lost banner.
public class WinLosePanel : GameShow
{
    public SceneObject? m_winText;
    public SceneObject? m_loseText;

    public override void Open(Action? callBack, float delay)
    {
        base.Open(callBack, delay);
        var won = GamePlayManager.Instance.GameWin;
        m_winText?.SetActive(won);
        m_loseText?.SetActive(!won);
    }
}
