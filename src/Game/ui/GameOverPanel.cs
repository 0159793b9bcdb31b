/*
 * Fills and animates the window shown when a game ends, on top of the open and close transitions
 * of GameShow. Open calls Refresh for the texts, starts the fade, then picks between the m_Red
 * hint and pulsing buttons, and between the level mode's result badge and the score block. The
 * first choice rests on m_CloseCondition and m_BuyState, which outlive a close. The captured
 * picture can be painted ahead through PrepareWinTexture, and Refresh then only puts it in place.
 * Clicks are ignored during a transition.
 */
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.Monetisation;

namespace Quillbrook.UI;

/// The results window: score and best (or the level result), coins earned and the balance, play
/// again or the next level, home, sharing, the skin store, the coin shop, free coins for a video
/// and doubling the coins of the game.
public class GameOverPanel : GameShow
{
    public Text? MoneyText;
    public Text? m_Score;
    public Text? m_MaxScore;
    public Image? m_WinImage;
    public SettingBtns? m_SettingBtns;
    public RedHit? m_Red;
    public Text? m_GetMoney;
    public TextTweener? m_Restart;
    public TextTweener? m_NextLevel;
    public SceneObject? m_DoubleMoney;
    public SceneObject? m_LevelLock;
    public SceneObject? m_SucceedImage;
    public SceneObject? m_FailImage;
    public SceneObject? m_WatchMoneyBtn;
    public SceneObject? m_btn;
    /// <summary>
    /// MeetBuyCondition as it stood at the last Close; Open compares it with the present answer to
    /// tell a newly met condition from an old one.
    /// </summary>
    public bool m_CloseCondition;
    /// <summary>
    /// Set by UnlockSkin, even while the window is closed; Open clears it when the condition is met
    /// now but was not at the last Close.
    /// </summary>
    public bool m_BuyState;
    /// Shown when this game set a new best score.
    public SceneObject? m_NewBest;
    /// The score caption, the score and the best row; the level mode's result badge takes their place.
    public SceneObject? m_ScoreBlock;

    public override void Open(Action? callBack, float delay)
    {
        // Refresh has to precede FadeIn, since it reads UIState, which FadeIn turns true; m_Dealy
        // has to be set before FadeIn too, because the tweens read it as they start.
        Refresh();
        m_Dealy = delay;
        FadeIn(callBack);

        // Condition not met: the buttons pulse. Met now but not at the last close: m_Red plays and
        // m_BuyState starts over. Met both times: m_Red plays again, unless a skin was unlocked
        // since the last reset, and then the buttons pulse.
        if (!GameDataManager.Instance.MeetBuyCondition()) PulseButtons();
        else if (!m_CloseCondition)
        {
            m_BuyState = false;
            m_Red?.Play();
        }
        else if (m_BuyState) PulseButtons();
        else m_Red?.Play();

        var play = GamePlayManager.Instance;
        var levelMode = GameDataManager.Instance.m_GameMode == 2;
        m_ScoreBlock?.SetActive(!levelMode);
        if (levelMode)
        {
            m_Score?.SceneObject.SetActive(false);
            m_MaxScore?.SceneObject.SetActive(false);
            m_NewBest?.SetActive(false);
            if (play.GameWin)
            {
                // With 20 levels, winning level 19 shows m_NextLevel, while at level 20 the test
                // 20 >= 20 holds and m_Restart takes its place.
                var last = GameDataManager.Instance.m_GameLevel >= GameLevelManger.Instance.LevelCount;
                m_NextLevel?.SceneObject.SetActive(!last);
                m_Restart?.SceneObject.SetActive(last);
                m_SucceedImage?.SetActive(true);
                m_FailImage?.SetActive(false);
            }
            else
            {
                m_Restart?.SceneObject.SetActive(true);
                m_NextLevel?.SceneObject.SetActive(false);
                m_SucceedImage?.SetActive(false);
                m_FailImage?.SetActive(true);
            }
        }
        else
        {
            // The same window serves both modes, so what the level mode switched has to be set
            // back here; m_NewBest was already settled by Refresh.
            m_Score?.SceneObject.SetActive(true);
            m_MaxScore?.SceneObject.SetActive(true);
            m_SucceedImage?.SetActive(false);
            m_FailImage?.SetActive(false);
            m_NextLevel?.SceneObject.SetActive(false);
            m_Restart?.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Both are asked because Open decides only afterwards which of the two is shown; Close stops
    /// both.
    /// </summary>
    void PulseButtons()
    {
        m_Restart?.Show(-1, 10);
        m_NextLevel?.Show(-1, 10);
    }

    public override void Refresh()
    {
        var data = GameDataManager.Instance;
        var play = GamePlayManager.Instance;
        m_LevelLock?.SetActive(data.m_LevelUnlock == 0);
        if (m_Score != null) m_Score.Value = play.Score.ToString(CultureInfo.InvariantCulture);
        if (m_MaxScore != null) m_MaxScore.Value = data.m_MaxScore.ToString(CultureInfo.InvariantCulture);
        m_Red?.SceneObject.SetActive(data.MeetBuyCondition());
        if (MoneyText != null) MoneyText.Value = data.Money.ToString(CultureInfo.InvariantCulture);
        if (m_GetMoney != null) m_GetMoney.Value = "+" + play.GetMoney.ToString(CultureInfo.InvariantCulture);
        // The argument is true while a closed window is being opened and false when an open one is
        // refreshed, for instance by UnlockSkin.
        m_SettingBtns?.Refresh(!UIState);
        ShowWinTexture(ConfigeManager.Instance.WinTexture);
        // a game that beat the old best: the store has already taken the score as the new best
        m_NewBest?.SetActive(data.m_GameMode != 2 && play.playLiHua && play.Score > 0 && play.Score >= data.m_MaxScore);
    }

    /// <summary>
    /// Made for the first capture and reused for later ones, with its size and recipe replaced.
    /// </summary>
    Sprite? _winSprite;
    /// <summary>
    /// The capture _winSprite was last built from. It is compared by reference, so a new picture
    /// has to arrive as a new FrameImage to be painted.
    /// </summary>
    FrameImage? _shown;

    /// The captured end of the game in `m_WinImage`; hidden while there is no capture.
    void ShowWinTexture(FrameImage? frame)
    {
        if (m_WinImage == null) return;
        m_WinImage.SceneObject.SetActive(frame != null);
        if (frame == null) return;
        TakeWinTexture(frame);
        m_WinImage.Sprite = _winSprite;
    }

    /// Has the capture painted before the window opens, so opening it uploads nothing.
    public void PrepareWinTexture(FrameImage frame)
    {
        if (m_WinImage == null || ReferenceEquals(frame, _shown)) return;
        TakeWinTexture(frame);
        // TakeWinTexture has just made or refilled _winSprite, so it cannot be null here;
        // assigning it to m_WinImage is left to ShowWinTexture.
        Scene.Current.PrepareSprite(_winSprite!, 1f);
    }

    void TakeWinTexture(FrameImage frame)
    {
        if (ReferenceEquals(frame, _shown)) return;
        _shown = frame;
        // Read only when a new capture is taken, so a later resize of m_WinImage shows up with the
        // next frame.
        var size = m_WinImage!.Transform.Size;
        var recipe = new SpriteRecipe().Picture(frame, 0, 0, size.X, size.Y);
        if (_winSprite == null) _winSprite = new Sprite("WinTexture", size, recipe);
        else
        {
            _winSprite.Size = size;
            _winSprite.Recipe = recipe;
            _winSprite.Invalidate();
        }
    }

    public override void Close(Action? callBack, float delay)
    {
        if (m_SettingBtns != null && m_SettingBtns.OpenSetting) m_SettingBtns.Setting();
        m_Restart?.Stop();
        m_NextLevel?.Stop();
        m_Dealy = delay;
        // If the window is already closing, FadeOut returns at once and this callBack is not run.
        FadeOut(callBack);
        m_DoubleMoney?.SetActive(false);
        m_CloseCondition = GameDataManager.Instance.MeetBuyCondition();
    }

    public override void UnlockSkin(SkinType type)
    {
        m_BuyState = true;
        m_Red?.Stop();
        if (UIState) Refresh();
    }

    /// <summary>
    /// Nothing in this class undoes either change, so both last from one opening to the next.
    /// </summary>
    public void CloseWatchBtn()
    {
        m_WatchMoneyBtn?.SetActive(false);
        if (m_btn != null) m_btn.Transform.LocalPosition = new Vector3(0, 120, 0);
    }

    public void OnClickRestart() { if (!Tweener) GameManager.Instance.GameRestart(); }
    public void OnClickHome() { if (!Tweener) GameManager.Instance.GameHome(); }
    public void OnClickShare() { if (!Tweener) GameManager.Instance.GameShare(); }
    public void OnClickStore() { if (!Tweener) GameUIManager.Instance.OpenStorePanel(null, 0); }
    public void OnClickPurchase() { if (!Tweener) GameUIManager.Instance.OpenPurchasePanel(null, 0); }
    public void OnClickWatch() { if (!Tweener) GameManager.Instance.OnClickOpenWatch(); }

    public void OnClickGameOverDoubleMoney()
    {
        if (Tweener) return;
        // Hidden as soon as the video is asked for, whatever comes of it; this class only hides it
        // and does not show it again.
        m_DoubleMoney?.SetActive(false);
        GameManager.Instance.ShowVideo(GAEvent.EAdName.doubleVideo);
    }

    // the next level is the HUD's button; these stay for old bindings
    public void OnClickLevelSelect() { }
    public void OnClickUnlockLevel() { }
    public void OnClickNextLevel() { }
}
