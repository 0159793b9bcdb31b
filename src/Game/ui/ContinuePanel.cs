/*
 * Runs the timed choice after a lost game between going on and ending it. Open picks a video or
 * coin offer from the continues already used and arms the timer that Update counts down; when it
 * runs out, or the player declines, control goes to GameManager.ContinueToGameOver. Accepting goes
 * through HeartTweener and Burst, which play the heart and then run the completion that starts the
 * video or resumes the game. m_play marks a running countdown, and m_HeartTweener an accepted
 * offer whose animation is not over yet.
 */
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Ads;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The continue offer after a loss: a video or a coin price, a five-second countdown ring, and
/// the hearts that stand for the two continues of a game; the coin balance beside the offer, so
/// the player sees whether the price is affordable.
public class ContinuePanel : GameShow
{
    public const int FirstCoinPrice = 100;
    public const int SecondCoinPrice = 150;

    public SceneObject? m_ContinueWatch;
    public SceneObject? m_ContinueCoin;
    public Text? m_ContinueCoinText;
    public SceneObject? m_ReturnTimeImage;
    public Text? m_NumberText;
    public Image? m_heart1;
    public Image? m_heart2;
    public Image? _progressCircle;
    /// The coin balance, kept up to date while the offer is open.
    public Text? MoneyText;
    public float m_WaitTime = 5f;
    public float m_ReturnTime = 2f;
    public float m_Timer;
    public bool m_play;
    public bool m_HeartTweener;

    public override void Open(Action? callBack, float delay)
    {
        base.Open(callBack, delay);
        ShowMoney();
        var used = GamePlayManager.Instance.ContinueGameTime;
        m_heart1?.SceneObject.SetActive(used == 0);
        m_heart2?.SceneObject.SetActive(true);

        var data = GameDataManager.Instance;
        // With m_AD set, the first continue is a video if one is loaded, otherwise coins: 100
        // while m_CoinTime is 0, 150 after that. With m_AD clear, the first continue uses the
        // watch button, which WatchADtoContinueGame then grants without a video, and later ones
        // cost 100.
        if (data.m_AD)
        {
            if (used == 0 && AdNetworksManager.Current.RewardedVideoLoaded("")) OfferWatch();
            else OfferCoins(data.m_CoinTime == 0 ? FirstCoinPrice : SecondCoinPrice);
        }
        else if (used == 0) OfferWatch();
        else OfferCoins(FirstCoinPrice);

        m_NumberText?.SceneObject.SetActive(true);
        m_Timer = m_WaitTime;
        m_play = true;
        m_ReturnTimeImage?.SetActive(false);
        if (_progressCircle != null) _progressCircle.FillAmount = 0f;
    }

    void OfferWatch()
    {
        m_ContinueWatch?.SetActive(true);
        m_ContinueCoin?.SetActive(false);
    }

    void OfferCoins(int price)
    {
        m_ContinueWatch?.SetActive(false);
        m_ContinueCoin?.SetActive(true);
        if (m_ContinueCoinText != null) m_ContinueCoinText.Value = price.ToString(CultureInfo.InvariantCulture);
    }

    public override void Close(Action? callBack, float delay)
    {
        m_ReturnTimeImage?.SetActive(false);
        m_play = false;
        base.Close(callBack, delay);
    }

    /// <summary>
    /// Last second written to the text; -1 cannot match a second clamped to 0 or more, so the first
    /// countdown writes its number at once.
    /// </summary>
    int _shownSecond = -1;
    int _shownMoney = int.MinValue;

    // coins can change while the offer is open (paying for it, a purchase): a new text only then
    void ShowMoney()
    {
        var money = GameDataManager.Instance.Money;
        if (MoneyText == null || money == _shownMoney) return;
        _shownMoney = money;
        MoneyText.Value = money.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        ShowMoney();
        if (!m_play || !GamePlayManager.Instance.IsActiveAndEnabled) return;
        // The frame that brings the timer to zero still draws the ring, and the next one ends the
        // offer. Of 5 s, 3 s left fills 1 - 3/5 = 0.4; 4.9 s left is cut to 4, so the number runs
        // from 4 down to 0.
        if (m_Timer > 0)
        {
            m_Timer -= Time.deltaTime;
            if (m_Timer < m_ReturnTime) m_ReturnTimeImage?.SetActive(true);
            if (_progressCircle != null) _progressCircle.FillAmount = Math.Clamp(1f - m_Timer / m_WaitTime, 0f, 1f);
            // a new text only when the shown second changes: nothing is allocated in between
            var second = Math.Max(0, (int)m_Timer);
            if (m_NumberText != null && second != _shownSecond)
            {
                _shownSecond = second;
                m_NumberText.Value = second.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        m_Timer = 0;
        // Cleared before the call, so a further Update cannot end the same offer twice.
        m_play = false;
        GameManager.Instance.ContinueToGameOver();
    }

    /// The heart of this continue rises and bursts; then the completion.
    void HeartTweener(Action completion)
    {
        if (m_HeartTweener || Tweener) return;
        GamePlayManager.Instance.GamePause();
        // The countdown must stop here, or it could end the game while the heart is still rising.
        m_play = false;
        m_HeartTweener = true;
        m_NumberText?.SceneObject.SetActive(false);

        var heart = GamePlayManager.Instance.ContinueGameTime > 0 ? m_heart2 : m_heart1;
        if (heart == null)
        {
            Burst(completion);
            return;
        }
        var t = heart.Transform;
        var home = t.LocalPosition;
        t.LocalMoveTo(new Vector3(0, 150, 0), 1.5f).SetEase(Ease.OutCirc).OnComplete(() =>
        {
            // The heart goes back to its place before it is hidden, because a later Open shows the
            // same object again.
            t.LocalPosition = home;
            heart.SceneObject.SetActive(false);
            Burst(completion);
        });
    }

    void Burst(Action completion) => EffectManager.Instance.PlayHeartDisplay(() =>
    {
        m_HeartTweener = false;
        completion();
    });

    public void OnclickContinue() => HeartTweener(GameManager.Instance.WatchADtoContinueGame);

    public void OnclickContinueCoin()
    {
        // HeartTweener has the same guard but returns silently, so it is checked here too, before
        // coins are taken for a continue that would not start.
        if (m_HeartTweener || Tweener) return;
        if (m_ContinueCoinText == null ||
            !int.TryParse(m_ContinueCoinText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)) return;
        var data = GameDataManager.Instance;
        if (data.Money < price)
        {
            m_play = false;
            GameManager.Instance.ContinueToGameOver();
            GameUIManager.Instance.SystemTips(ESystemTipType.SkinNotEnough);
            return;
        }
        data.m_Money -= price;
        // The coins are already gone at this point; m_CoinTime rises after the animation, which
        // makes the next coin offer with m_AD set cost 150.
        HeartTweener(() =>
        {
            GameManager.Instance.ContinueGame();
            data.m_CoinTime += 1;
        });
    }

    public void OnclickNoThanks()
    {
        if (m_HeartTweener || Tweener) return;
        m_play = false;
        GameManager.Instance.ContinueToGameOver();
    }
}
