using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Authoring.Adverts;
using Quillbrook.Authoring.Windows;
using Quillbrook.Consent;
using Quillbrook.Authoring.Popups;
using Quillbrook.Services;

namespace Quillbrook.Authoring;

/// Builds the kit group of the first scene: the simulated SDKs with their clock, the ad manager
/// with its dispatcher and unit groups, the analytics start and the remote configuration, each
/// set up before it wakes, as a scene author would have it. The kit starts from the consent
/// decision and the VPN test: the consent object starts the SDK; the chain of gates (the VPN test,
/// then the consent decision) hands one initialisation request to the manager.
public static class KitSceneBuilder
{
    public static void Build(Scene scene, GameSettings settings, WindowStyle style)
    {
        var worker = new SdkScheduler();
        var clock = new SceneObject("SdkClock");
        clock.AddComponent<SdkClock>().scheduler = worker;
        scene.DontDestroyOnLoad(clock);

        var presenter = AdvertSceneBuilder.Build(scene, style);
        var country = ConsentRegion.CountryOf(scene.App.SystemRegion);
        var mediation = new MediationSdk(MediationSdkOptions.From(settings, country), worker, presenter);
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
        // the backdrop comes and goes with the banner, so a player without adverts sees no strip
        manager.isShowBannerOverlay = true;
        manager.isShowBannerOverlayAlways = false;
        // the initialisation chain starts the manager, once, with the player's decision
        manager.autoInitialize = false;
        ads.SetActive(true);

        AdBreakSceneBuilder.Build(scene, style);
        var cap = Inactive(nameof(AdNetworksManagerCap));
        cap.AddComponent<AdNetworksManagerCap>();
        cap.SetActive(true);
        // the game's requests go through the daily caps from its very first one
        AdNetworksManagerCap._OnReload();

        PopupsSceneBuilder.Build(scene, style);

        var gaid = Inactive("GAIDGetter");
        gaid.AddComponent<GAIDGetter>().source = new AdvertisingIdSource(scene.Prefs, worker);
        gaid.SetActive(true);

        var vpn = Inactive("VpnCheckerController");
        var checker = vpn.AddComponent<Services.VpnCheckerController>();
        checker.serverUrl = settings.Get("vpn.url");
        checker.interfaces = NetworkInterfaceList.From(settings);
        vpn.SetActive(true);

        var panel = ConsentPanelBuilder.Build(scene, style);
        var consentObject = Inactive("GDPRConsent");
        var consent = consentObject.AddComponent<GDPRConsent>();
        consent._panel = panel;
        consent.URL_ORW = Address(settings.Get("consent.orw_host"), GDPRConsent.PATH_ORW);
        consent.URL_BREVIK = Address(settings.Get("consent.brevik_host"), GDPRConsent.PATH_BREVIK);
        consent.contactAddress = settings.Get("consent.contact_address");
        consent.privacyLinks = GDPRConsent.ParseLinks(settings.Get("consent.privacy_links"));
        consent.requestTimeoutSeconds = settings.GetFloat("consent.timeout_seconds", 1, 120);
        consentObject.SetActive(true);
        AnalyticsSceneBuilder.Build(scene, analytics, consent);

        // the chain: the VPN gate starts it by itself, the consent gate passes it to the manager
        var remoteUnits = RemoteUnits(settings);
        var gate = Inactive("AdNetworksGDPRInitializer");
        var consentGate = gate.AddComponent<AdNetworksGDPRInitializer>();
        consentGate.isAutoInitOnConditions = false;
        // with a service for per-player identifiers, their step sits between the consent gate and the manager
        consentGate.managerToUse = remoteUnits;
        gate.SetActive(true);
        var vpnGate = Inactive("AdNetworksManagerVpnInitializer");
        vpnGate.AddComponent<AdNetworksManagerVpnInitializer>().isAutoInitOnConditions = true;
        vpnGate.SetActive(true);
    }

    /// The per-player identifier step when the settings name a service for it; none otherwise.
    static SceneObject? RemoteUnits(GameSettings settings)
    {
        if (settings.Get("ad_units.user_host").Trim().Length == 0 && settings.Get("ad_units.brevik_host").Trim().Length == 0) return null;
        var o = Inactive(nameof(RemoteAdUnitsInitializer));
        var r = o.AddComponent<RemoteAdUnitsInitializer>();
        r.userHost = settings.Get("ad_units.user_host");
        r.brevikHost = settings.Get("ad_units.brevik_host");
        r.fallbackHost = settings.Get("ad_units.fallback_host");
        r.CREDENTIALS_USERNAME = settings.Get("ad_units.user");
        r.CREDENTIALS_PASSWORD = settings.Get("ad_units.password");
        o.SetActive(true);
        return o;
    }

    /// A document's address on a host from the settings; "" when the host is not set.
    public static string Address(string host, string path)
    {
        var h = host.Trim();
        return h.Length == 0 ? "" : h.TrimEnd('/') + path;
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
                intervals = new IntervalsSettings { intervals = Intervals(settings) },
                _isShowAdsBreakPopup = true,
            },
        },
        _rewardedVideoUnits = new AdUnitsRewardeds
        {
            _adUnit = new MaxAdsRewardedAdUnit { _name = "rewarded", identifier = settings.Get("ads.rewarded_unit"), _isShowAdsBreakPopup = true },
        },
    };

    /// The interstitial's spacing from the settings; the remote keys are the kit's own.
    public static IntervalsSetting Intervals(GameSettings settings)
    {
        var remote = settings.GetBool("ads.remote_intervals");
        return new IntervalsSetting
        {
            delayFirst = settings.GetFloat("ads.first_interstitial_seconds", -1f, 3600f),
            isRemoteFirst = remote,
            delayBetweenAds = settings.GetFloat("ads.interstitial_interval_seconds", 0f, 3600f),
            isRemote = remote,
        };
    }
}
