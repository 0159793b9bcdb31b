using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The HUD half of the window manager: the coin fly and count-up after a coin gain, the level
/// clock, the mission badge intro and the mission-help and next-level buttons.
public partial class GameUIManager
{
    /// Its children are the coins that fly to the counter.
    public SceneObject? m_CoinImage;
    public Text? m_gameTime;
    public SceneObject? m_MissionRoot;
    public bool m_isNumAnim;
    public Text? m_CurMoneyUI;

    const int MaxCountSteps = 100;
    const float CountStepSeconds = 0.02f;

    bool _listening;

    protected override void OnEnable()
    {
        // doubling the coins of a game (by a video) flies the coins like any other gain
        if (_listening) return;
        GameDataManager.Instance.MoneyDoubled += OnMoneyDoubled;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening && GameDataManager.HasInstance) GameDataManager.Instance.MoneyDoubled -= OnMoneyDoubled;
        _listening = false;
        base.OnDestroy();
    }

    void OnMoneyDoubled(int amount) => ShowGameOverMoneyAnim(amount);

    /// The coins fly to the open coin counter, which then counts up to the balance. The balance
    /// has already been raised; the argument is not used.
    public void ShowGameOverMoneyAnim(int num)
    {
        var target = m_Home?.GetCoinPos() ?? Vector3.Zero;
        var purchaseOpen = m_Purchase != null && m_Purchase.UIState;
        if (purchaseOpen) target = m_Purchase!.GetCoinPos();

        if (purchaseOpen) m_CurMoneyUI = m_Purchase!.MoneyText;
        else if (m_Home != null && m_Home.UIState) m_CurMoneyUI = m_Home.MoneyText;
        else m_CurMoneyUI = m_GameOver?.MoneyText;
        m_isNumAnim = true;
        StartRoutine("MoneyNumAnim", MoneyNumAnim());

        if (m_CoinImage == null) return;
        var coins = m_CoinImage.Transform;
        for (var i = 0; i < coins.ChildCount; i++)
        {
            var coin = coins.GetChild(i);
            var o = coin.SceneObject;
            coin.KillTweens();
            o.SetActive(true);
            coin.LocalPosition = Vector3.Zero;
            coin.LocalScale = Vector3.One;
            var delay = 0.1f * i;
            coin.ScaleTo(0.5f, 1f).SetEase(Ease.InOutCubic).SetDelay(delay);
            coin.MoveTo(target, 1f).SetEase(Ease.InOutCubic).SetDelay(delay).OnComplete(() =>
            {
                AudioManager.Instance.PlayMoneyAudio();
                o.SetActive(false);
                coin.LocalPosition = Vector3.Zero;
            });
        }
    }

    /// Counts the counter up to the balance in at most 100 steps of a twentieth of the gain.
    public IEnumerator MoneyNumAnim()
    {
        var ui = m_CurMoneyUI;
        var data = GameDataManager.Instance;
        var from = ShownNumber(ui);
        var add = data.Money - from;
        var step = Math.Clamp(add / 20, 1, 1000);
        for (var i = 0; from < data.Money && i < MaxCountSteps; i++)
        {
            from += step;
            Show(ui, from);
            yield return Wait.Seconds(CountStepSeconds);
        }
        FinishCount(ui);
    }

    void FinishCount(Text? ui)
    {
        Show(ui, GameDataManager.Instance.Money);
        m_isNumAnim = false;
        RefreshCurrentPanel();
    }

    static int ShownNumber(Text? t) =>
        t != null && int.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    static void Show(Text? t, int value)
    {
        if (t != null) t.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// Free coins for a test control.
    public void animCoin()
    {
        GameDataManager.Instance.AddMoney(25);
        ShowGameOverMoneyAnim(0);
    }

    int _shownClock = int.MinValue;
    bool _toldSaveFailed;

    protected override void Update()
    {
        // a save that did not reach the disk is said once, in the window, not only in the log
        if (!_toldSaveFailed && Scene.Current.Prefs.FailedSaves > 0)
        {
            _toldSaveFailed = true;
            SystemTips(ESystemTipType.SaveFailed);
        }

        var play = GamePlayManager.Instance;
        if (GameDataManager.Instance.GameMode == 2 && m_gameTime != null && (int)play.GameTime != _shownClock)
        {
            // a new text only when the shown second changes
            _shownClock = (int)play.GameTime;
            m_gameTime.Value = _shownClock.ToString(CultureInfo.InvariantCulture);
        }

        if (m_isNumAnim && Scene.Current.Input.PointerDown)
        {
            // the coins in flight go on; only the counting is cut short
            StopRoutine("MoneyNumAnim");
            FinishCount(m_CurMoneyUI);
        }
    }

    /// How many times its size the mission badge grows to in the middle of the board.
    public const float MissionBadgeGrowth = 5f;

    /// The mission badge grows to the middle of the board, holds, and goes back; then the action.
    public void ShowMissionUI(Action? call)
    {
        GamePlayManager.Instance.GameStateToLevelAnim();
        var badge = m_MissionRoot?.GetComponentInChildren<Image>();
        if (badge == null)
        {
            call?.Invoke();
            return;
        }
        var t = badge.Transform;
        // over the board while it is out there (its layer, when the scene gives it one)
        var lift = badge.GetComponent<Canvas>();
        if (lift != null) lift.Enabled = true;
        t.KillTweens();
        t.LocalMoveTo(new Vector3(160, -400, 0), 0.5f);
        t.ScaleTo(MissionBadgeGrowth, 0.5f).OnComplete(() =>
            t.ScaleTo(t.LocalScale, 1.5f).OnComplete(() =>
            {
                t.LocalMoveTo(Vector3.Zero, 0.5f);
                t.ScaleTo(1f, 0.5f).OnComplete(() =>
                {
                    if (lift != null) lift.Enabled = false;
                    call?.Invoke();
                });
            }));
    }

    public void OnclickOpenMessionHelp()
    {
        var data = GameDataManager.Instance;
        if (data.IsLevelCourse()) return;
        var play = GamePlayManager.Instance;
        play.GamePause();
        play.m_TextTweener?.Hide();
        OpenMessageBox(EMessageType.Help);
    }

    /// The results window's next-level button.
    public void OnClickNextLevel()
    {
        var data = GameDataManager.Instance;
        data.ComingNextLevel();
        data.SelectLevel(data.m_GameLevel);
        GameLevelManger.Instance.RefreshLevelData(data.m_GameLevel);
        data.InitCurLevelData();
        var play = GamePlayManager.Instance;
        play.Show();
        play.RefreshInitInfo();
        CloseCurrentPanel(play.GameStartForWait, 0);
    }
}
