using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// A banner: shown on request or as soon as it loads, hidden on request.
public abstract class BannerAdUnit : AdUnit
{
    public enum Position { Top = 0, Bottom = 1 }

    public Position adPosition = Position.Bottom;
    public bool isShowOnLoad;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitType = AdUnitType.banner;
        base.Initialize(GDPRConsent, caller);
        if (!isShowOnLoad || !_isInitialized) return;
        // a player who bought the ad removal never sees the banner come back on the next start
        if (!caller.AdsEnabled)
        {
            Log("Show banner on load skipped: ads are disabled");
            return;
        }
        Log("Show banner on load");
        Show(true);
    }

    public virtual void Hide()
    {
        Log("Hide    " + GameTime);
        _timeShowWait = GameTime;
        loadStatus = LoadStatus.loaded;
        _isNeedToShow = false;
    }

    protected override void _ShowAds()
    {
        Log("### _caller.SetBannerOverlay(true);");
        if (caller is { isShowBannerOverlay: true } m) m.SetBannerOverlay(true);
        _OnAdsShowTrigger();
    }
}
