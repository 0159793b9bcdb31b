/*
 * Drives one SDK banner: Initialize hooks the events, Load creates the banner, _ShowAds and Hide
 * toggle it, and Dispose destroys it. SDK events are filtered by identifier and queued on the
 * dispatcher, which then changes the unit's status. Initialize leaves a unit without a valid
 * identifier with no SDK and no events.
 */
using Quillbrook.Platform;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// The banner at the mediation SDK: always at the bottom centre, 320 wide.
public class MaxAdsBannerUnit : BannerAdUnit
{
    public new const float _TIME_TO_WAIT = 90f;
    public const float BANNER_WIDTH = 320f;

    public bool isInitialized;
    bool _isBannerCreated;
    MediationSdk? _sdk;
    TesselMainThreadDispatcher? _dispatcher;
    bool _isSubscribed;

    public static BannerPosition position => ConvertPosition(Position.Bottom);

    /// Whatever the unit's own position, the SDK banner sits at the bottom centre.
    public static BannerPosition ConvertPosition(Position _) => BannerPosition.BottomCenter;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitName = "banner";
        if (!isIdentifierValid) return;
        _sdk = caller.sdk;
        _dispatcher = caller.mainThreadDispatcher;
        // events first: a show on load may need them at once
        Subscribe();
        base.Initialize(GDPRConsent, caller);
        isInitialized = true;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (!isIdentifierValid) return;
        Unsubscribe();
        if (_isBannerCreated) _sdk?.DestroyBanner(identifier);
        _isBannerCreated = false;
    }

    void Subscribe()
    {
        // The flag makes a repeated call harmless: a handler attached twice would count each click
        // twice.
        if (_sdk == null || _isSubscribed) return;
        _isSubscribed = true;
        _sdk.Banner.OnAdLoadedEvent += OnAdLoaded;
        _sdk.Banner.OnAdLoadFailedEvent += OnAdLoadFailed;
        _sdk.Banner.OnAdClickedEvent += OnAdClicked;
    }

    void Unsubscribe()
    {
        if (_sdk == null || !_isSubscribed) return;
        _isSubscribed = false;
        _sdk.Banner.OnAdLoadedEvent -= OnAdLoaded;
        _sdk.Banner.OnAdLoadFailedEvent -= OnAdLoadFailed;
        _sdk.Banner.OnAdClickedEvent -= OnAdClicked;
    }

    /// <summary>
    /// The SDK's id only has to contain the identifier, so "x-123" matches a unit with "123"; case
    /// matters.
    /// </summary>
    bool Mine(string id) => isIdentifierValid && id != null && id.Contains(identifier, StringComparison.Ordinal);

    void OnMain(Action action)
    {
        var d = _dispatcher;
        // The flag is read when the action runs, not when it is queued, so events still waiting at
        // Dispose are dropped.
        d?.Enqueue(() => { if (_isSubscribed) action(); });
    }

    void OnAdLoaded(string id, AdInfo _) { if (Mine(id)) OnMain(OnLoaded); }
    void OnAdLoadFailed(string id, ErrorInfo _) { if (Mine(id)) OnMain(OnLoadingFailed); }
    void OnAdClicked(string id, AdInfo _) { if (Mine(id)) OnMain(CountClick); }

    public override void Load()
    {
        if (!isIdentifierValid) return;
        // A banner that is loading, loaded or showing is left alone; only a fresh or failed one
        // gets past this line.
        if (_loadStatus is not (LoadStatus.none or LoadStatus.failed)) return;
        if (!isCanLoad)
        {
            RetryLoadAfter();
            return;
        }
        // Reached after a failed load: the old SDK banner goes first, so that one identifier never
        // has two.
        if (_isBannerCreated)
        {
            _sdk?.DestroyBanner(identifier);
            _isBannerCreated = false;
            loadStatus = LoadStatus.none;
        }
        var id = identifier;
        helper?.ActionDelayedMaxDepends(() =>
        {
            _sdk?.CreateBanner(id, position);
            _sdk?.SetBannerWidth(id, BANNER_WIDTH);
        });
        loadStatus = LoadStatus.loading;
        _isBannerCreated = true;
    }

    protected override void _ShowAds()
    {
        if (caller is { } m && m.IsAdsAllowed())
        {
            // The base raises the overlay and marks the show; the placement must then be set
            // before the SDK shows the banner.
            base._ShowAds();
            var placement = Placements.Get();
            Log("Show with placements: " + placement);
            _sdk?.SetBannerPlacement(identifier, placement);
            Log("Show banner");
            _sdk?.ShowBanner(identifier);
        }
        else
        {
            Log("MaxBanner NotAllowed");
            loadStatus = LoadStatus.loaded;
        }
    }

    protected override void _AdsNotShowedHandler() => Log("not showed!");

    public override void Hide()
    {
        // The base puts the status back to loaded, so the next show reuses this banner and Load
        // ignores it meanwhile.
        base.Hide();
        if (isIdentifierValid) _sdk?.HideBanner(identifier);
    }
}
