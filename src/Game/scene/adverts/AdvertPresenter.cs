using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Platform;
using Quillbrook.Gameplay;

namespace Quillbrook.Authoring.Adverts;

/// Draws the simulated SDK's adverts: full-screen cards above everything and the banner strip at
/// the bottom. While a card is up the game is paused as on a phone: game time stops, the board
/// takes no input, and the application hears that it lost focus; it hears focus come back when
/// the card closes.
public class AdvertPresenter : Behaviour, IAdPresenter
{
    // set by the scene builder
    public SceneObject? m_Card;
    public Text? m_Headline, m_Body, m_Network, m_Countdown, m_Letter;
    public Image? m_Progress, m_Picture;
    public Button? m_Close;
    public SceneObject? m_Banner;
    public Text? m_BannerText;

    const float ProgressWidth = 480f, ProgressEnds = 28f;
    /// What the banner's text starts with, before the advert's headline.
    public const string BannerPrefix = "Sample advert · ";
    /// What the card's network line says around the network's name.
    public const string NetworkPrefix = "from ", NetworkSuffix = " · not a real offer";

    readonly object _gate = new();
    readonly List<Action> _pending = new();

    FullScreenAd? _ad;
    float _left;
    int _shownSecond = -1;
    float _timeScaleBefore = 1f;
    Behaviour? _pausedBoard;
    BannerAd? _banner;

    /// The card on screen, if any.
    public FullScreenAd? CurrentAd => _ad;
    /// The card has run to its end: closing it now counts as watched.
    public bool IsWatched => _ad != null && _left <= 0f;
    public BannerAd? CurrentBanner => _banner;

    protected override void Awake()
    {
        m_Card?.SetActive(false);
        m_Banner?.SetActive(false);
    }

    // every request waits for the next frame, so requests from the SDK's thread and from the main
    // thread are applied in the order they were made
    void OnMain(Action a)
    {
        lock (_gate) _pending.Add(a);
    }

    public void ShowFullScreen(FullScreenAd ad) => OnMain(() => Open(ad));
    public void ShowBanner(BannerAd banner) => OnMain(() => OpenBanner(banner));
    public void HideBanner(string adUnitId) => OnMain(() =>
    {
        if (_banner == null || _banner.AdUnitId != adUnitId) return;
        _banner = null;
        m_Banner?.SetActive(false);
    });

    void Open(FullScreenAd ad)
    {
        // one card at a time, as on a phone; a second one is closed unwatched at once
        if (_ad != null) { ad.Close(false); return; }
        _ad = ad;
        _left = ad.Seconds;
        _shownSecond = -1;
        if (m_Headline != null) m_Headline.Value = ad.Headline;
        if (m_Body != null) m_Body.Value = ad.Body;
        if (m_Network != null) m_Network.Value = NetworkPrefix + ad.NetworkName + NetworkSuffix;
        if (m_Letter != null) m_Letter.Value = ad.Headline.Length > 0 ? ad.Headline[..1] : "";
        if (m_Picture != null) m_Picture.Color = PictureColour(ad.Headline);
        Refresh();
        m_Card?.SetActive(true);

        var scene = Scene.Current;
        _timeScaleBefore = scene.Clock.TimeScale;
        scene.Clock.TimeScale = 0f;
        _pausedBoard = scene.FindObjectOfType<GamePlayManager>(includeInactive: true);
        if (_pausedBoard is { Enabled: true }) _pausedBoard.Enabled = false;
        else _pausedBoard = null;
        scene.NotifyFocus(false);
        scene.NotifyPause(true);
    }

    /// The close button: a rewarded card pays only when it ran to its end.
    public void OnClickClose()
    {
        var ad = _ad;
        if (ad == null) return;
        var watched = _left <= 0f;
        _ad = null;
        m_Card?.SetActive(false);
        var scene = Scene.Current;
        scene.Clock.TimeScale = _timeScaleBefore;
        if (_pausedBoard != null && !_pausedBoard.IsDestroyed) _pausedBoard.Enabled = true;
        _pausedBoard = null;
        ad.Close(watched);
        scene.NotifyPause(false);
        scene.NotifyFocus(true);
    }

    public void OnClickAdvert() => _ad?.Click();
    public void OnClickBanner() => _banner?.Click();

    void OpenBanner(BannerAd banner)
    {
        _banner = banner;
        if (m_BannerText != null) m_BannerText.Value = BannerPrefix + banner.Headline;
        if (m_Banner != null)
        {
            m_Banner.Transform.SizeDelta = new System.Numerics.Vector2(banner.Width, banner.Height);
            m_Banner.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_pending.Count > 0)
        {
            Action[] work;
            lock (_gate)
            {
                work = _pending.ToArray();
                _pending.Clear();
            }
            foreach (var a in work) a();
        }
        if (_ad == null || _left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        if (_ad == null) return;
        if (m_Progress != null)
        {
            // the bar grows from the left end of its track, never thinner than its round ends
            var t = _ad.Seconds <= 0 ? 1f : Math.Clamp(1f - _left / _ad.Seconds, 0f, 1f);
            var w = ProgressEnds + (ProgressWidth - ProgressEnds) * t;
            m_Progress.Transform.SizeDelta = new System.Numerics.Vector2(w, m_Progress.Transform.SizeDelta.Y);
            m_Progress.Transform.LocalPosition = new System.Numerics.Vector3(-ProgressWidth / 2f + w / 2f, m_Progress.Transform.LocalPosition.Y, 0);
        }
        var second = Math.Max(0, (int)MathF.Ceiling(_left));
        if (second == _shownSecond || m_Countdown == null) return;
        _shownSecond = second;
        m_Countdown.Value = second > 0
            ? (_ad.IsRewarded ? "Reward in " : "Ends in ") + second.ToString(CultureInfo.InvariantCulture)
            : _ad.IsRewarded ? "Reward earned" : "Thanks for watching";
    }

    static Color PictureColour(string seed)
    {
        var palette = new[] { Color.FromHex("#5CC4F2"), Color.FromHex("#F5913A"), Color.FromHex("#74C443"), Color.FromHex("#EE5A82"), Color.FromHex("#9A6BE3") };
        var h = 0;
        foreach (var ch in seed) h = h * 31 + ch;
        return palette[(h & 0x7fffffff) % palette.Length];
    }
}
