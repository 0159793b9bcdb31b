/*
 * Shows the player's coins, best score and level lock, and passes button presses on to GameManager
 * or the window manager. Open chooses between two attractions, the m_Red hint and the m_Play text,
 * from whether a purchase is affordable now, whether it was at the last Close, and whether a skin
 * was unlocked since. Close and UnlockSkin leave those last two answers for the next Open.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.UI;

/// The start screen: the two endless modes, the level map, the skin store and coin shop, free
/// coins for a video, the coin counter and the settings group.
public class HomePanel : GameShow
{
    public Text? MoneyText;
    public SettingBtns? m_SettingBtns;
    public RedHit? m_Red;
    public TextTweener? m_Play;
    public SceneObject? m_NOAD;
    public SceneObject? m_coin;
    public SceneObject? m_LevelLock;
    public SceneObject? m_WatchMoneyBtn;
    public SceneObject? m_btn;
    public bool m_CloseCondition;
    public bool m_BuyState;
    /// The best score line under the title.
    public LocalizationLable? m_Best;

    public override void Open(Action? callBack, float dealy)
    {
        var affordable = GameDataManager.Instance.MeetBuyCondition();
        if (!affordable) m_Play?.Show(-1, 10);
        Refresh();
        m_Dealy = dealy;
        FadeIn(callBack);
        if (affordable)
        {
            // Newly affordable since the last close: forget old purchases and play the hint. If it
            // was affordable then too, the hint plays only while no skin has been bought; after a
            // purchase the m_Play text shows instead.
            if (!m_CloseCondition)
            {
                m_BuyState = false;
                m_Red?.Play();
            }
            else if (!m_BuyState) m_Red?.Play();
            else m_Play?.Show(-1, 10);
        }
        else m_Play?.Show(-1, 10);
    }

    public override void Close(Action? callBack, float dealy)
    {
        // Folds an open settings group away through the same call its button makes.
        if (m_SettingBtns != null && m_SettingBtns.OpenSetting) m_SettingBtns.Setting();
        m_Play?.Stop();
        m_Dealy = dealy;
        FadeOut(callBack);
        // Kept for the next Open to compare with.
        m_CloseCondition = GameDataManager.Instance.MeetBuyCondition();
    }

    public override void Refresh()
    {
        var data = GameDataManager.Instance;
        m_LevelLock?.SetActive(data.m_LevelUnlock == 0);
        if (MoneyText != null) MoneyText.Value = data.Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_Red?.SceneObject.SetActive(data.MeetBuyCondition());
        m_SettingBtns?.Refresh(!UIState);
        if (m_Best != null)
        {
            m_Best.value = data.m_MaxScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_Best.Apply();
        }
    }

    public override void UnlockSkin(SkinType type)
    {
        // Recorded even while this screen is closed, as skins are bought in other windows; only
        // the redraw needs it open.
        m_BuyState = true;
        m_Red?.Stop();
        if (UIState) Refresh();
    }

    public void CloseWatchBtn()
    {
        m_WatchMoneyBtn?.SetActive(false);
        if (m_btn != null) m_btn.Transform.LocalPosition = new Vector3(0, 120, 0);
    }

    /// <summary>
    /// The target of the flying coins; falls back to the panel's own position without a coin icon.
    /// </summary>
    public Vector3 GetCoinPos() => m_coin?.Transform.Position ?? Transform.Position;

    /// <summary>
    /// This and the handlers below ignore presses while Tweener is set.
    /// </summary>
    public void OnClickPlayClassicMode() { if (!Tweener) GameManager.Instance.GameStart(0); }
    public void OnClickPlayHardMode() { if (!Tweener) GameManager.Instance.GameStart(1); }
    public void OnClickWatch() { if (!Tweener) GameManager.Instance.OnClickOpenWatch(); }
    public void OnClickStore() { if (!Tweener) GameUIManager.Instance.OpenStorePanel(null, 0); }
    public void OnClickPurchase() { if (!Tweener) GameUIManager.Instance.OpenPurchasePanel(null, 0); }
    public void OnClickOpenLevelSelect() { if (!Tweener) GameUIManager.Instance.OnClickOpenLevelSelect(); }
    public void OnClickOpenMessageBox() { if (!Tweener) GameUIManager.Instance.OnClickOpenMessageBox(); }
    public void OnClickSetting() { if (!Tweener) m_SettingBtns?.Setting(); }

    // the level map and the unlock dialog are reached through the window manager
    public void OnClickLevelSelect() { }
    public void OnClickUnlockLevel() { }
}
