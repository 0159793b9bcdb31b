/*
 * Fills the pause window for the current game mode and passes its buttons on to GameManager. Open
 * chooses between level number and score; the button methods do nothing while Tweener is set, so a
 * click during the window's animation is ignored.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The pause window: resume, restart, home, leaderboard and, in the level mode, the level map.
public class PausePanel : GameShow
{
    public Text? m_ScoreText;
    public SceneObject? m_rank;
    public SceneObject? m_LevelSelect;

    public override void Open(Action? callBack, float delay)
    {
        base.Open(callBack, delay);
        var data = GameDataManager.Instance;
        // The caption is the Text on the score label's first child; without a child, or a Text on
        // it, only the number is written.
        var caption = m_ScoreText != null && m_ScoreText.Transform.ChildCount > 0
            ? m_ScoreText.Transform.GetChild(0).SceneObject.GetComponent<Text>()
            : null;
        var levelMode = data.m_GameMode == 2;
        m_LevelSelect?.SetActive(levelMode);
        if (m_ScoreText != null)
            m_ScoreText.Value = (levelMode ? data.m_GameLevel : GamePlayManager.Instance.Score).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (caption != null) caption.Value = Localization.instance.GetLable(levelMode ? "LEVEL" : "SCORE", 0);
    }

    public void Continue() { if (!Tweener) GameManager.Instance.PauseContinue(); }
    public void Restart() { if (!Tweener) GameManager.Instance.GameRestart(); }
    public void Home() { if (!Tweener) GameManager.Instance.PuaseHome(); }
    public void Rank() { if (!Tweener) GameManager.Instance.PauseRank(); }

    /// <summary>
    /// Leaves the running game before the map opens: GameHome, then EndGame, then the level map.
    /// </summary>
    public void Level()
    {
        if (Tweener) return;
        GamePlayManager.Instance.GameHome();
        GameManager.Instance.EndGame();
        GameUIManager.Instance.OnClickOpenLevelSelect();
    }
}
