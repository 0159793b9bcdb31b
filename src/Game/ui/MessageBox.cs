/*
 * Runs one window in two layouts, selected by m_type. InitMessageType has to come before the
 * window is refreshed, because Refresh lays it out from that type. The sure button acts only in
 * the unlock layout, while closing the help layout also sets the level game going again.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The message window in its two layouts: the level-mode unlock (pay the coins, or go to the coin
/// shop) and the mission help picture shown in a level game.
public class MessageBox : GameShow
{
    public EMessageType m_type;
    public Transform? m_Bg;
    public Text? m_Text;
    public SceneObject? m_Sure;
    public SceneObject? m_Close;
    public SceneObject? m_CloseOut;
    public SceneObject? m_CoinImage;
    public Text? m_SureText;
    public SceneObject? m_help;

    static readonly Vector3 HelpPlace = new(270, 500, 0);

    public void InitMessageType(EMessageType type)
    {
        // The first show entry's end value decides where the window comes to rest: off centre for
        // the help picture, at zero for the unlock box.
        if (m_ShowList.Count > 0) m_ShowList[0].m_EndValue = type == EMessageType.Help ? HelpPlace : Vector3.Zero;
        m_type = type;
    }

    /// <summary>
    /// Sets up the unlock layout in full, then overrides it for help, so nothing from an earlier
    /// opening in the other layout remains. The close button is placed last because it depends on
    /// the final size: (246, 246) for 560 x 560 and (256, 316) for 580 x 700.
    /// </summary>
    public override void Refresh()
    {
        if (m_Bg != null) m_Bg.SizeDelta = new Vector2(560, 560);
        if (m_Text != null)
        {
            m_Text.SceneObject.SetActive(true);
            m_Text.Value = Localization.instance.GetLable("UNLOCKLEVELMODE");
        }
        m_Sure?.SetActive(true);
        if (m_SureText != null) m_SureText.Value = GameDataManager.LevelModeUnlockMoney.ToString(System.Globalization.CultureInfo.InvariantCulture) + "  ";
        m_Close?.SetActive(true);
        m_CoinImage?.SetActive(true);
        m_CloseOut?.SetActive(false);
        m_help?.SetActive(false);
        if (m_type == EMessageType.Help)
        {
            if (m_Bg != null) m_Bg.SizeDelta = new Vector2(580, 700);
            m_CoinImage?.SetActive(false);
            m_Sure?.SetActive(false);
            m_Text?.SceneObject.SetActive(false);
            m_help?.SetActive(true);
        }
        // the close button keeps to the frame's top right corner in both sizes
        if (m_Close != null && m_Bg != null)
            m_Close.Transform.LocalPosition = new Vector3(m_Bg.SizeDelta.X * 0.5f - 34, m_Bg.SizeDelta.Y * 0.5f - 34, 0);
        base.Refresh();
    }

    public void OnClickSure()
    {
        if (Tweener || m_type != EMessageType.UnlockBox) return;
        var data = GameDataManager.Instance;
        var ui = GameUIManager.Instance;
        // Coins are taken only when the level mode is still locked and the balance covers the
        // price. In the other cases the click opens the shop and this window is left open.
        if (data.m_LevelUnlock == 0 && data.Money >= GameDataManager.LevelModeUnlockMoney)
        {
            data.AddMoney(-GameDataManager.LevelModeUnlockMoney);
            data.UnlockNextLevel();
            Close(null, 0);
            ui.RefreshCurrentPanel();
            return;
        }
        ui.OpenPurchasePanel(null, 0);
    }

    public void OnClickCloseSelf()
    {
        if (Tweener) return;
        if (m_type == EMessageType.Help)
        {
            var data = GameDataManager.Instance;
            var play = GamePlayManager.Instance;
            // On level 1 of the level mode with the course not yet done, the mission display comes
            // first and its callback starts the course and shows the finger. Otherwise play
            // resumes, but only from Pause, so another state isn't overwritten.
            if (data.m_GameMode == 2 && data.m_LevelCourse == 0 && data.m_GameLevel == 1)
            {
                GameUIManager.Instance.ShowMissionUI(() =>
                {
                    play.GameStateToLevelCourse();
                    GameUIManager.Instance.ShowCourseFinger();
                });
            }
            else if (play.State == GamePlayManager.GameState.Pause) play.GameStateToHandle();
        }
        Close(null, 0);
    }

    public void OnClickClose() => OnClickCloseSelf();
}
