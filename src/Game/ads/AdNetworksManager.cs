/*
 * Brings adverts up in stages and holds requests back until the last stage is done. Initialize
 * retries until the SDK reports ready, then takes up the settings and consent; shortly after, the
 * action queued by OnSdkReady sets IsInitialized and starts the units. Shows and queries are then
 * passed by identifier to the unit groups in _adsSettingsToUse. Before that point a banner request
 * waits in a routine, while interstitial and rewarded requests are turned down. The saved
 * AdsEnabled flag separately stops banners and interstitials.
 */
using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Common;
using Quillbrook.Consent;
using Quillbrook.Services;

namespace Quillbrook.Ads;

/// The advertising kit's centre: owns the unit groups in use, brings the mediation SDK up, sends
/// it the player's consent, initialises the units once the SDK is ready and answers the game's
/// show and query requests. The game reaches it through `Current`.
public class AdNetworksManager : SingletonMono<AdNetworksManager>, IAdnetworksManager, IAdnetworksInitializer
{
    public const string MESSAGE_ADS_NOT_READY = "Ads are not ready. Please wait and try again.";

    public string googleAppId = "";
    public string maxSdkKey = "";
    public AdsSettings settingsDefault = new();
    /// <summary>
    /// Null until Initialize gets past its SDK check, and null again for a moment inside Reset, so
    /// readers go through a null check even once the manager is initialised.
    /// </summary>
    AdsSettings? _adsSettingsToUse;
    public bool autoInitialize = true;
    public string adsEnabledPlayerPrefString = "TESSEL_ADS_ENABLED";
    AdNetworksHelper? _helper;
    TesselMainThreadDispatcher? _mainThreadDispatcher;
    public bool isShowBannerOverlay = true;
    public bool isShowBannerOverlayAlways = true;
    SceneObject? _bannerOverlay;
    public bool isSendImpressionEvent = true;
    public bool _isLog = true;
    public bool isMaxDebugging;
    bool _isNotReadyDebug;
    BoolDelegate? _isAdsAllowed;
    public event Action? onPauseForAds;
    /// <summary>
    /// The consent of the last accepted Initialize, kept because the units start later than that
    /// call and a forced start has to repeat it.
    /// </summary>
    bool _gdprConcent;
    public bool isInitAllowed;
    public bool isWaitInit;
    /// <summary>
    /// Lets OnSdkReady run once per manager; a second run would attach the revenue handlers again
    /// and report each paid impression twice.
    /// </summary>
    bool _isMaxInitSubscribed;
    float _initTime;

    /// The mediation SDK and the analytics SDK the scene gives the manager.
    public MediationSdk? sdk;
    public AnalyticsSdk? analytics;

    public bool IsInitialized { get; private set; }
    public AdsSettings? adUnitsCurrent => _adsSettingsToUse;
    public AdsSettings SettingsDefault { get => settingsDefault; set { } }
    public AdNetworksHelper helper => _helper ??= new AdNetworksHelper(this);
    public SceneObject gameObject => SceneObject;

    // ---- the current manager --------------------------------------------------------------------

    /// What the game talks to: the main ads controller registered on the current scene, else the
    /// manager itself. Kept in the scene's services, so each scene has its own.
    public static IAdnetworksManager Current
    {
        get
        {
            var c = Scene.Current.Services.Get<IAdnetworksManager>();
            // A registered controller whose scene object is destroyed counts as absent, both here
            // and in the setter, so a new one can take its place.
            if (c != null && c.gameObject is { IsDestroyed: false }) return c;
            return instance!;
        }
        set
        {
            var services = Scene.Current.Services;
            var c = services.Get<IAdnetworksManager>();
            // The first live controller wins and any later assignment is refused, even of the same
            // object, which is why AdNetworksManagerCap compares references before it assigns.
            // Assigning null never clears a registration.
            if (c != null && c.gameObject is { IsDestroyed: false } o)
            {
                EngineLog.Error("###AdNetworks: CurrentManager alreday set to : " + o.Name + "   Can't set to " + value?.gameObject.Name);
                return;
            }
            if (value != null) services.Set(value);
            Log("Set CurrentManager: " + value?.gameObject.Name);
        }
    }

    public static void Log(string msg)
    {
        // the switch is the current scene's manager's, so a scene that silences it silences only itself
        var manager = Scene.CurrentOrNull?.Services.Get<AdNetworksManager>();
        // Without a scene or a registered manager the line is still written, so messages from
        // before the manager exists are not lost.
        if (manager == null || manager._isLog) EngineLog.Info(Prefixed(msg));
    }

    public const string LinePrefix = "### [ADS]: ";
    internal const string ShowInterstitialLine = "Show Interstitial ...";

    /// Like Log, for a line that already starts with LinePrefix (one kept by its caller).
    public static void LogPrefixed(string line)
    {
        var manager = Scene.CurrentOrNull?.Services.Get<AdNetworksManager>();
        if (manager == null || manager._isLog) EngineLog.Info(line);
    }

    // the kit says the same few things over and over (at each interstitial asked for after a merge
    // burst): their prefixed lines are made once
    static readonly Dictionary<string, string> PrefixedLines = new(StringComparer.Ordinal);
    /// <summary>
    /// Bounds the table: once it is full, further texts still get their prefix but are joined
    /// afresh at each call.
    /// </summary>
    const int MostPrefixedLines = 256;

    /// Makes a literal message's line ahead of its first saying, without saying it.
    public static void PrepareLine(string msg) => Prefixed(msg);

    /// <summary>
    /// Returns the kept line when the text is known, otherwise joins it: "NoAds" becomes "###
    /// [ADS]: NoAds". IsInterned hands back the pooled string, so the reference test passes for a
    /// literal and fails for text built at run time, such as a banner message that contains the
    /// time.
    /// </summary>
    static string Prefixed(string msg)
    {
        // The lock is needed because revenue callbacks log from the SDK's thread while the game
        // logs from the main one, and Dictionary does not support concurrent writes.
        lock (PrefixedLines)
        {
            if (PrefixedLines.TryGetValue(msg, out var line)) return line;
            line = LinePrefix + msg;
            // only the kit's own literal texts: a line made of changing values is not kept
            if (PrefixedLines.Count < MostPrefixedLines && ReferenceEquals(string.IsInterned(msg), msg)) PrefixedLines[msg] = line;
            return line;
        }
    }

    // ---- start ----------------------------------------------------------------------------------

    protected override void AwakeSingleton()
    {
        Log("Awake Adnetworks");
        // For a self-starting manager the SDK is only launched from Start, after this, so the call
        // normally finds it not ready and goes on retrying until it is. It passes true as the
        // consent value.
        if (autoInitialize && !IsInitialized) Initialize(settingsDefault, true);
        if (isShowBannerOverlay && isShowBannerOverlayAlways) _showBannerOverlayNow = true;
    }

    protected override void Start()
    {
        Placements.RetrievePlacements();
        // a manager that starts itself has no consent flow to start the SDK for it
        if (autoInitialize) InitializeMaxSdk();
    }

    public void InitializeMaxSdk() => StartRoutine(SdkStart());

    IEnumerator SdkStart()
    {
        // Three yields put the SDK's launch a few steps after Start. isWaitInit is then raised,
        // and OnSdkReady lowers it again.
        yield return null;
        yield return null;
        yield return null;
        isWaitInit = true;
        Log("INIT 1");
        sdk?.InitializeSdk();
        while (sdk == null || !sdk.IsInitialized) yield return null;
    }

    public void Initialize(bool GDPRConsent) => Initialize(settingsDefault, GDPRConsent);

    public virtual void Initialize(AdsSettings? settings, bool GDPRConsent)
    {
        // Until the SDK is ready the call re-queues itself every 0.3 s with the same arguments,
        // and there is no limit on the tries. Each early call keeps its own retry, so with two of
        // them both get through and the one that lands last decides the settings and consent.
        if (sdk == null || !sdk.IsInitialized)
        {
            Coroutines.ActionDelayed(() => Initialize(settings, GDPRConsent), 0.3f);
            return;
        }
        settings ??= settingsDefault;
        Log("INIT");
        Log("INIT   " + settings.bannerUnits.defaultUnit?.identifier + "  " + GDPRConsent);
        // Must come before the new settings are assigned: Reset hides and disposes whatever
        // _adsSettingsToUse holds at that moment.
        if (_adsSettingsToUse != null) Reset();
        _gdprConcent = GDPRConsent;
        isInitAllowed = true;
        _adsSettingsToUse = settings;
        if (_isNotReadyDebug) settings.isNotReadyDebug = true;
        if (!_isMaxInitSubscribed)
        {
            Log("INIT sub to max init event");
            // Called directly rather than on an SDK event, since the check above has already
            // established that the SDK is ready. A missing configuration is replaced by an empty
            // one, so OnSdkReady can read it without a null check.
            OnSdkReady(sdk.Configuration ?? new SdkConfiguration());
            _isMaxInitSubscribed = true;
            Log("INIT 2");
        }
        // Runs for each accepted Initialize, not just the first, so a changed consent reaches the
        // SDK too. It goes out after one yield, normally ahead of the units, which start after 0.1
        // s of real time.
        StartRoutine(SendConsent(GDPRConsent));
    }

    IEnumerator SendConsent(bool consent)
    {
        yield return null;
        Log("INIT set consent");
        sdk?.SetHasUserConsent(consent);
    }

    void Reset()
    {
        Log("Reset");
        // Hiding comes first because HideBanner reaches the banners through _adsSettingsToUse,
        // which is disposed and cleared next.
        HideBanner();
        _adsSettingsToUse?.Dispose();
        _adsSettingsToUse = null;
    }

    void OnSdkReady(SdkConfiguration configuration)
    {
        Log("ConsentDialogState: " + configuration.ConsentDialogState);
        isWaitInit = false;
        // The action reads the settings and consent when it fires, not when it is queued, so an
        // Initialize that lands within the 0.1 s has its values used.
        helper.ActionDelayed(() =>
        {
            // The flag and the start time are set before the units start, so a unit that calls
            // back into the manager finds it initialised and secondsAfterInit near zero.
            IsInitialized = true;
            _initTime = Time.time;
            if (isMaxDebugging) sdk?.ShowMediationDebugger();
            Log("AdUnits Inited!");
            if (sdk != null)
            {
                sdk.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
                sdk.Rewarded.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
                sdk.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
                sdk.MRec.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
            }
            _adsSettingsToUse?.Initialize(_gdprConcent, this);
        }, 0.1f);
    }

    void _CheckForceInit()
    {
        // Within this class isInitAllowed turns true only when Initialize has accepted a consent
        // value, so a request that comes earlier cannot start the units ahead of that decision.
        if (IsInitialized || !isInitAllowed) return;
        Log("###FORCE INIT11");
        Initialize(_adsSettingsToUse, _gdprConcent);
    }

    // runs on the SDK's thread: it only reads settled fields and writes a line to the analytics file
    void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        if (!isSendImpressionEvent) return;
        Log("Send ad_impression");
        analytics?.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "MaxAds"),
            new AnalyticsParameter("ad_source", adInfo.NetworkName),
            new AnalyticsParameter("ad_unit_name", adInfo.AdUnitIdentifier),
            new AnalyticsParameter("ad_format", adInfo.AdFormatName),
            new AnalyticsParameter("value", adInfo.Revenue),
            new AnalyticsParameter("currency", sdk?.Configuration?.CountryCode ?? ""),
            new AnalyticsParameter("precision", adInfo.RevenuePrecision),
            new AnalyticsParameter("NetworkPlacement", adInfo.NetworkPlacement),
            new AnalyticsParameter("Placement", adInfo.Placement),
            new AnalyticsParameter("CreativeIdentifier", adInfo.CreativeIdentifier));
    }

    // ---- banners --------------------------------------------------------------------------------

    public virtual void ShowBanner(string unitName, string placement, bool isForced)
    {
        Log("Show Banner (s) " + unitName + " " + placement + " " + Time.time);
        if (IsInitialized)
        {
            if (!AdsEnabled)
            {
                Log("#ADS: Calling banner but ads are not enabled");
                return;
            }
            GetBanner(unitName)?.Show(isForced);
            return;
        }
        // The request is kept, not dropped: it re-enters ShowBanner once the units start, and
        // AdsEnabled is checked only then, so an ad removal made during the wait is respected.
        StartRoutine(WaitForInit(() =>
        {
            Log("Show Banner after waitInit ");
            ShowBanner(unitName, placement, isForced);
        }));
    }

    IEnumerator WaitForInit(Action action)
    {
        Log("Waiting for init");
        while (!IsInitialized) yield return null;
        action();
    }

    public virtual void HideBanner()
    {
        Log("Hide Banner ? " + IsInitialized);
        // Before the units have started there is nothing to hide, so only the overlay is dealt
        // with. An always-on overlay is left as it is.
        if (IsInitialized && _adsSettingsToUse != null)
            foreach (var b in _adsSettingsToUse.bannerUnits.Units) b.Hide();
        if (isShowBannerOverlay && !isShowBannerOverlayAlways) SetBannerOverlay(false);
    }

    public void SetBannerOverlay(bool isBannerShowing)
    {
        if (isShowBannerOverlay) _showBannerOverlayNow = isBannerShowing;
    }

    bool _showBannerOverlayNow
    {
        get => _bannerOverlay is { IsDestroyed: false, ActiveSelf: true };
        // Creates the overlay under the manager on first use, or again if it was destroyed, even
        // when the value is false; the new object is then switched off at once.
        set
        {
            if (_bannerOverlay == null || _bannerOverlay.IsDestroyed)
            {
                _bannerOverlay = new SceneObject("BannerOverlay", SceneObject.Transform);
                _bannerOverlay.AddComponent<BannerOverlay>();
            }
            _bannerOverlay.SetActive(value);
        }
    }

    // ---- interstitials ---------------------------------------------------------------------------

    public void ShowInterstitial() => _ShowInterstitial(null, "", false);
    public virtual void ShowInterstitial(string identifier) => _ShowInterstitial(null, identifier, false);
    public void ShowInterstitial(Action? onAdClosed) => _ShowInterstitial(onAdClosed, "", false);
    public virtual void ShowInterstitial(Action? onAdClosed, string identifier) => _ShowInterstitial(onAdClosed, identifier, false);
    public void ShowInterstitial(bool isForced, string identifier) => _ShowInterstitial(null, identifier, isForced);
    public void ShowInterstitial(bool isForced, Action? onAdClosed) => _ShowInterstitial(onAdClosed, "", isForced);

    /// <summary>
    /// The ShowInterstitial overloads of this class end here. A request that fails one of the
    /// checks is dropped, not queued, and returns without calling onAdClosed.
    /// </summary>
    void _ShowInterstitial(Action? onAdClosed, string identifier, bool isForced)
    {
        Log(ShowInterstitialLine);
        if (!AdsEnabled)
        {
            Log("NoAds");
            return;
        }
        if (!IsInitialized)
        {
            _CheckForceInit();
            Log("Not initialized!");
            return;
        }
        if (IsShowingRewardedVideo())
        {
            Log("Not showing interstitial! (Rewarded is showing now!)");
            return;
        }
        var unit = _adsSettingsToUse?.interstitialUnits.GetAdUnit(identifier);
        // The popup is shared by the units, so it has to take this unit's settings before Show;
        // otherwise it would keep those of the unit shown before.
        SetUpPopup(unit);
        unit?.Show(onAdClosed, isForced, false);
    }

    // the popup before a full-screen advert takes the unit's ads-break wish and its own timings
    static void SetUpPopup(AdUnitDelayed? unit)
    {
        var popup = LoadingScreenPopup.instance;
        if (popup == null || unit == null) return;
        popup.isAdsBreak = unit._isShowAdsBreakPopup;
        // Null is passed on purpose when the unit has no timings of its own, so those of an
        // earlier unit do not stay in force.
        popup.SetTimings(unit._isAdsBreakCustomTimings ? unit._adsBreakTimings : null);
    }

    // ---- rewarded videos --------------------------------------------------------------------------

    public virtual void ShowRewardedVideo(Action<bool>? onRewardVideoWatched, string identifier, bool isForced, string placement, Action? onShowingError)
    {
        Log("Show RewardedVideo...");
        if (!IsInitialized)
        {
            _CheckForceInit();
            ShowPopupAdsNotReady();
            return;
        }
        var unit = _adsSettingsToUse?.rewardedVideoUnits.GetAdUnit(identifier);
        SetUpPopup(unit);
        // The debug flag is tested beside the stored status because the switch leaves the real
        // status untouched: a loaded unit is still refused while the flag is set. A refusal shows
        // the not-ready popup and calls neither callback.
        if (unit != null && unit.storedStatus == AdUnit.LoadStatus.loaded && !unit.isNotReadyDebug)
        {
            // Set before Show, so the callback is already in place if showing fails straight away.
            unit.SetOnErrorCallback(onShowingError);
            unit.Show(onRewardVideoWatched, isForced);
        }
        else
        {
            ShowPopupAdsNotReady();
        }
    }

    // ---- queries ------------------------------------------------------------------------------------

    public virtual bool IsInterstitialLoaded(string identifier)
    {
        if (!IsInitialized) return false;
        var unit = _adsSettingsToUse?.interstitialUnits.GetAdUnit(identifier);
        return unit != null && unit.storedStatus == AdUnit.LoadStatus.loaded && !unit.isNotReadyDebug;
    }

    public virtual bool IsRewardedVideoReady(string identifier) => RewardedVideoLoaded(identifier);

    public virtual bool RewardedVideoLoaded(string name)
    {
        if (!IsInitialized)
        {
            // Polling for a rewarded video can itself push a pending start forward;
            // IsInterstitialLoaded and GetBanner just report that nothing is available.
            _CheckForceInit();
            return false;
        }
        return _adsSettingsToUse?.rewardedVideoUnits.GetAdUnit(name)?.IsLoaded() ?? false;
    }

    public virtual BannerAdUnit? GetBanner(string name) => IsInitialized ? _adsSettingsToUse?.bannerUnits.GetAdUnit(name) : null;

    public virtual InterstitialAdUnit? GetInterstitial(string name)
    {
        if (!IsInitialized)
        {
            _CheckForceInit();
            return null;
        }
        return _adsSettingsToUse?.interstitialUnits.GetAdUnit(name);
    }

    public virtual RewardedAdUnit? GetRewardedVideo(string name)
    {
        if (!IsInitialized)
        {
            Log("GetRewardedVideo NOT INITED");
            _CheckForceInit();
            return null;
        }
        return _adsSettingsToUse?.rewardedVideoUnits.GetAdUnit(name);
    }

    public BannerAdUnit? banner => GetBanner("");
    public InterstitialAdUnit? interstitial => GetInterstitial("");
    public RewardedAdUnit? rewardedVideo => GetRewardedVideo("");

    public bool IsShowingInterstitial() => IsInitialized && (_adsSettingsToUse?.interstitialUnits.isShowing ?? false);
    /// <summary>
    /// Needs no IsInitialized test: without settings in use the answer is false.
    /// </summary>
    public bool IsShowingRewardedVideo() => _adsSettingsToUse?.rewardedVideoUnits.isShowing ?? false;
    public bool IsBannerShowing() => IsInitialized && (_adsSettingsToUse?.bannerUnits.isShowing ?? false);

    // ---- adverts on and off --------------------------------------------------------------------------

    public bool AdsEnabled
    {
        // A missing entry reads as 1, so adverts are on for a new player; any stored value other
        // than 1 means off.
        get => Scene.Current.Prefs.GetInt(adsEnabledPlayerPrefString, 1) == 1;
        set => Scene.Current.Prefs.SetInt(adsEnabledPlayerPrefString, value ? 1 : 0);
    }

    /// After the ad removal: no more interstitials or banners; rewarded videos stay. The flag is
    /// saved at once: a paid removal must not wait for the game's next save to reach the disk.
    public void DisableAds()
    {
        // The flag goes first, so a banner or interstitial asked for from here on is refused.
        AdsEnabled = false;
        Scene.Current.Prefs.Save();
        HideBanner();
    }

    public void AddAdsAllowChecker(BoolDelegate act) => _isAdsAllowed += act;

    /// The checkers run in the order they were added; the last one's answer counts.
    public bool IsAdsAllowed() => _isAdsAllowed == null || _isAdsAllowed();

    public void TriggerPauseForAds()
    {
        Log("Trigger paause for ads");
        // The local copy makes the null test and the call use the same list of handlers, even if
        // one unsubscribes in between.
        var e = onPauseForAds;
        if (e == null) return;
        Log("Triggered paause for ads OK");
        e();
    }

    /// <summary>
    /// AdNetworksHelper picks its delay from this. With a start at 12.0, a call at 12.4 gets 0.4
    /// and waits 1 s, while one at 13.5 gets 1.5 and waits 0.01 s. Before the start _initTime is
    /// still 0, so this is simply Time.time.
    /// </summary>
    public float secondsAfterInit => Time.time - _initTime;

    public TesselMainThreadDispatcher mainThreadDispatcher
    {
        get
        {
            // Reuses a dispatcher already on the object and adds one only when there is none,
            // looking again if the kept one was destroyed. AdNetworksManagerCap queues its SDK
            // callbacks through it.
            if (_mainThreadDispatcher == null || _mainThreadDispatcher.IsDestroyed)
                _mainThreadDispatcher = GetComponent<TesselMainThreadDispatcher>() ?? SceneObject.AddComponent<TesselMainThreadDispatcher>();
            return _mainThreadDispatcher;
        }
    }

    /// Test switch: every unit reports not-ready while the real status is kept.
    public bool isBlockLoading
    {
        get => _isNotReadyDebug;
        set
        {
            // The field remembers the switch while no settings are in use; Initialize passes it on
            // to the settings it takes up, but only when it is set.
            _isNotReadyDebug = value;
            if (_adsSettingsToUse != null) _adsSettingsToUse.isNotReadyDebug = value;
        }
    }

    /// <summary>
    /// Without a popup controller nothing is shown, so callers need no check of their own.
    /// </summary>
    public void ShowPopupAdsNotReady() =>
        Services.MobileNativePopupsController.instance?.ShowMessage("", MESSAGE_ADS_NOT_READY, "Ok", null, null);
}
