using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Authoring.Adverts;
using Quillbrook.Authoring.Windows;
using Quillbrook.Consent;

namespace Quillbrook.Authoring;

/// Builds the kit group of the first scene: the simulated SDKs with their clock, the ad manager
/// with its dispatcher and unit groups, the analytics start and the remote configuration, each
/// set up before it wakes, as a scene author would have it.
public static class KitSceneBuilder
{
    public static void Build(Scene scene, GameSettings settings, WindowStyle style)
    {
        var worker = new SdkScheduler();
        var clock = new SceneObject("SdkClock");
        clock.AddComponent<SdkClock>().scheduler = worker;
        scene.DontDestroyOnLoad(clock);

        var presenter = AdvertSceneBuilder.Build(scene, style);
        var mediation = new MediationSdk(MediationSdkOptions.From(settings), worker, presenter);
        var analytics = AnalyticsSdk.From(settings, scene.App.PersistentDataPath);

        var init = Inactive("FirebaseInitializer");
        init.AddComponent<FirebaseInitializer>().sdk = analytics;
        init.SetActive(true);

        var remote = Inactive("FirebaseRemoteConfigController");
        remote.AddComponent<FirebaseRemoteConfigController>().sdk = analytics;
        remote.SetActive(true);

        var ads = Inactive("AdNetworksManager");
        ads.AddComponent<TesselMainThreadDispatcher>();
        var manager = ads.AddComponent<AdNetworksManager>();
        manager.sdk = mediation;
        manager.analytics = analytics;
        manager.maxSdkKey = settings.Get("ads.sdk_key");
        manager.settingsDefault = DefaultUnits(settings);
        // the banner backdrop arrives with the overlay; until then the banner stands alone
        manager.isShowBannerOverlay = false;
        manager.isShowBannerOverlayAlways = false;
        ads.SetActive(true);
    }

    static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// The game's units: one of each format, identifiers from the settings.
    public static AdsSettings DefaultUnits(GameSettings settings) => new()
    {
        _bannerUnits = new AdUnitsBanners { _adUnit = new MaxAdsBannerUnit { _name = "banner", identifier = settings.Get("ads.banner_unit"), isShowOnLoad = true } },
        _interstitialUnits = new AdUnitsInterstitials
        {
            _adUnit = new MaxAdsInterstitialAdUnit
            {
                _name = "interstitial",
                identifier = settings.Get("ads.interstitial_unit"),
                intervals = new IntervalsSettings { intervals = new IntervalsSetting { delayBetweenAds = 45f, isRemote = true, delayFirst = 30f, isRemoteFirst = true } },
            },
        },
        _rewardedVideoUnits = new AdUnitsRewardeds { _adUnit = new MaxAdsRewardedAdUnit { _name = "rewarded", identifier = settings.Get("ads.rewarded_unit") } },
    };
}
