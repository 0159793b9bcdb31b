using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// Base of the full-screen units: closing one restarts the interstitial interval.
public abstract class AdUnitDelayed : AdUnit
{
    public bool _isShowAdsBreakPopup;
    public bool _isAdsBreakCustomTimings;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller) => base.Initialize(GDPRConsent, caller);

    // no loading-screen popup in this scene yet: the unit shows on its own
    public override void Show(bool isForced) => base.Show(isForced);

    protected override void _OnClosed()
    {
        Log("_Closed! (add cooldown) HideSpinner");
        AdsIntervals.OnAdsWatch();
        base._OnClosed();
    }

    /// The SDK call was refused at the last moment: the advert is still there to show later.
    protected void BackToLoaded()
    {
        loadStatus = LoadStatus.loaded;
        _AdsNotShowedHandler();
    }
}
