/*
 * Bundles the banner, interstitial and rewarded groups so that one call starts, stops or debugs
 * them together. Each call is handed to the three groups in the same order, banners first, and the
 * groups do the work.
 */
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// The unit groups the ad manager works with: banners, interstitials, rewarded videos.
public class AdsSettings
{
    public AdUnitsBanners _bannerUnits = new();
    public AdUnitsInterstitials _interstitialUnits = new();
    public AdUnitsRewardeds _rewardedVideoUnits = new();
    public bool _isDebug;

    public AdUnitsBanners bannerUnits => _bannerUnits;
    public AdUnitsInterstitials interstitialUnits => _interstitialUnits;
    public AdUnitsRewardeds rewardedVideoUnits => _rewardedVideoUnits;

    public void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _bannerUnits.Initialize(GDPRConsent, caller);
        _interstitialUnits.Initialize(GDPRConsent, caller);
        _rewardedVideoUnits.Initialize(GDPRConsent, caller);
    }

    public void Dispose()
    {
        _bannerUnits.Dispose();
        _interstitialUnits.Dispose();
        _rewardedVideoUnits.Dispose();
    }

    /// <summary>
    /// The getter answers from the copy kept here, so a flag changed directly on one group does not
    /// show in it; setting it here overwrites all three.
    /// </summary>
    public bool isNotReadyDebug
    {
        get => _isDebug;
        set
        {
            _isDebug = value;
            _bannerUnits.isNotReadyDebug = value;
            _interstitialUnits.isNotReadyDebug = value;
            _rewardedVideoUnits.isNotReadyDebug = value;
        }
    }
}
