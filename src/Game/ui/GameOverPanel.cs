using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The results window: score, best, coins, play again and home. Sharing, doubling and the level
/// results come with the results window's own issue.
public class GameOverPanel : GameShow
{
    public Text? MoneyText;
    public Text? m_Score;
    public Text? m_MaxScore;
    public Text? m_GetMoney;
    public SceneObject? m_WatchMoneyBtn;
    public SceneObject? m_btn;

    public override void Refresh()
    {
        var data = GameDataManager.Instance;
        var play = GamePlayManager.Instance;
        if (m_Score != null) m_Score.Value = play.Score.ToString(CultureInfo.InvariantCulture);
        if (m_MaxScore != null) m_MaxScore.Value = data.m_MaxScore.ToString(CultureInfo.InvariantCulture);
        if (MoneyText != null) MoneyText.Value = data.Money.ToString(CultureInfo.InvariantCulture);
        if (m_GetMoney != null) m_GetMoney.Value = "+" + play.GetMoney.ToString(CultureInfo.InvariantCulture);
    }

    public void CloseWatchBtn()
    {
        m_WatchMoneyBtn?.SetActive(false);
        if (m_btn != null) m_btn.Transform.LocalPosition = new Vector3(0, 120, 0);
    }

    public void OnClickRestart() { if (!Tweener) GameManager.Instance.GameRestart(); }
    public void OnClickHome() { if (!Tweener) GameManager.Instance.GameHome(); }
}
