/*
 * Carries an interstitial from load to close through the SDK. Load asks for an advert, the base
 * class decides whether the intervals allow a show, and _ShowAds hands over to the SDK. Events for
 * this unit come back through OnMain, and the hidden event ends the cycle: the base's _OnClosed
 * runs the caller's callback and loads the next advert.
 */
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// An interstitial at the mediation SDK. Every SDK event arrives on the SDK's thread and is moved
/// to the main thread before the unit acts on it.
public class MaxAdsInterstitialAdUnit : InterstitialAdUnit
{
    /// <summary>
    /// Game time of the last show, then of the last close; used only for the delay written to the
    /// log.
    /// </summary>
    public float tstamp;
    MediationSdk? _sdk;
    TesselMainThreadDispatcher? _dispatcher;
    bool _isSubscribed;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitName = "interstitial";
        _sdk = caller.sdk;
        _dispatcher = caller.mainThreadDispatcher;
        base.Initialize(GDPRConsent, caller);
        // Without an identifier no events are hooked, and shows asked of this unit go to the
        // default unit instead.
        if (isIdentifierValid) Subscribe();
    }

    public override void Dispose()
    {
        base.Dispose();
        Unsubscribe();
    }

    void Subscribe()
    {
        if (_sdk == null || _isSubscribed) return;
        _isSubscribed = true;
        _sdk.OnSdkInitializedEvent += OnSdkInitialized;
        var e = _sdk.Interstitial;
        e.OnAdLoadedEvent += OnAdLoaded;
        e.OnAdLoadFailedEvent += OnAdLoadFailed;
        e.OnAdDisplayFailedEvent += OnAdDisplayFailed;
        e.OnAdDisplayedEvent += OnAdDisplayed;
        e.OnAdClickedEvent += OnAdClicked;
        e.OnAdHiddenEvent += OnAdHidden;
    }

    void Unsubscribe()
    {
        if (_sdk == null || !_isSubscribed) return;
        _isSubscribed = false;
        _sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        var e = _sdk.Interstitial;
        e.OnAdLoadedEvent -= OnAdLoaded;
        e.OnAdLoadFailedEvent -= OnAdLoadFailed;
        e.OnAdDisplayFailedEvent -= OnAdDisplayFailed;
        e.OnAdDisplayedEvent -= OnAdDisplayed;
        e.OnAdClickedEvent -= OnAdClicked;
        e.OnAdHiddenEvent -= OnAdHidden;
    }

    bool Mine(string id) => isIdentifierValid && id != null && id.Contains(identifier, StringComparison.Ordinal);

    void OnMain(Action action)
    {
        var d = _dispatcher;
        // The second look at the flag drops actions queued before Dispose but run after it.
        d?.Enqueue(() => { if (_isSubscribed) action(); });
    }

    void OnSdkInitialized(SdkConfiguration _) => OnMain(Load);
    void OnAdLoaded(string id, AdInfo _) { if (Mine(id)) OnMain(OnLoaded); }
    void OnAdLoadFailed(string id, ErrorInfo _) { if (Mine(id)) OnMain(OnLoadingFailed); }
    void OnAdDisplayFailed(string id, ErrorInfo _, AdInfo __) { if (Mine(id)) OnMain(OnShowFailed); }
    /// <summary>
    /// Nothing is left to do here: _ShowAds has already triggered the show before calling the SDK.
    /// </summary>
    void OnAdDisplayed(string id, AdInfo _) { }
    void OnAdClicked(string id, AdInfo _) { if (Mine(id)) OnMain(CountClick); }

    void OnAdHidden(string id, AdInfo _)
    {
        if (!Mine(id)) return;
        OnMain(() =>
        {
            // Read before tstamp is overwritten: shown at 100 and hidden at 130 logs a delay of
            // 30.
            var delay = GameTime - tstamp;
            tstamp = GameTime;
            Log("@@@ HIDDEN ADS AT " + GameTime + " DELAY " + delay);
            // This queues once more on the dispatcher, so the callback and the next load run in a
            // later action, not inside this one.
            _OnClosed();
        });
    }

    public override void Load()
    {
        if (!isIdentifierValid) return;
        if (isCanLoad)
        {
            base.Load();
            Log("LOAD Inter max");
            // Copied so that the delayed request uses the identifier as it was when Load was
            // called.
            var id = identifier;
            helper?.ActionDelayedMaxDepends(() => _sdk?.LoadInterstitial(id));
        }
        else
        {
            RetryLoadAfter();
        }
    }

    protected override void _ShowAds()
    {
        if (caller is { } m && m.IsAdsAllowed())
        {
            // The trigger also starts the interval count, unless the show skipped the timer check;
            // the pause comes before the SDK takes the screen.
            _OnAdsShowTrigger();
            m.TriggerPauseForAds();
            tstamp = GameTime;
            var placement = Placements.Get();
            Log("Show with placements: " + placement);
            _sdk?.ShowInterstitial(identifier, placement);
        }
        else
        {
            Log("MaxInter NotAllowed");
            // The advert was not used, so it stays available for a later ask.
            BackToLoaded();
        }
    }

    protected override void _AdsNotShowedHandler() => Log("not showed!");
}
