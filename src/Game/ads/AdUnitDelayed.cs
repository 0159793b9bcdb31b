using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// Base of the full-screen units: closing one restarts the interstitial interval.
public abstract class AdUnitDelayed : AdUnit
{
    public bool _isShowAdsBreakPopup;
    public bool _isAdsBreakCustomTimings;
    public AdsLoadingScreenTimings _adsBreakTimings = new();

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller) => base.Initialize(GDPRConsent, caller);

    /// With a loading-screen popup in the scene, the unit is handed to it: the popup covers the
    /// screen (with its countdown when asked) and shows the advert once it has loaded.
    public override void Show(bool isForced)
    {
        var popup = LoadingScreenPopup.instance;
        if (popup == null)
        {
            base.Show(isForced);
            return;
        }
        if (isForced || IsLoaded())
        {
            Log("Show with spinner...");
            popup.Show(this, () =>
            {
                Log("SHOW AFTER spinner");
                loadStatus = LoadStatus.showing;
                _ShowAds();
            }, () =>
            {
                Log("Can't show AFTER spinner");
                _AdsNotShowedHandler();
            });
            return;
        }
        Log("Can't show with spinner (not loaded)");
        _AdsNotShowedHandler();
    }

    protected override void _OnClosed()
    {
        Log("_Closed! (add cooldown) HideSpinner");
        LoadingScreenPopup.instance?.Hide();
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
