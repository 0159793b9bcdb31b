using System.Collections.Concurrent;
using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Data;
using Quillbrook.Common;

namespace Quillbrook.Ads;

/// Sits in front of the ad manager as the game's main ads controller and refuses adverts of an ad
/// unit identifier shown more often today (UTC) than its remote cap allows. The counters live in
/// the preference store and are wiped on the first check of a new day.
public class AdNetworksManagerCap : AdnetworksManagerExpansionBase<AdNetworksManagerCap>
{
    public const int CAP_DEFAULT = 999999;
    public const float TIME_CHECK_RESET = 120f;
    public const string KEY_KEYSCACHELIST = "adnmc_keys";
    public const string KEY_LAST_RESET = "adnmc_time";
    const string KEY_CAP_REMOTE = "adShowCap_";
    // banners refresh by themselves, so their counter says little; only a runaway one is stopped
    const int BANNER_LIMIT = 999;

    public float timer;
    bool _countersPrepared;
    List<string>? _keysCache;
    MediationSdk? _sdk;

    protected override string _typeTargetManager => "AdNetworksManager";

    /// Makes the scene's decorator the main ads controller. The kit's bootstrap runs it once,
    /// before the game asks for its first advert.
    public static void _OnReload()
    {
        _CheckManagerToUse();
        var cap = Scene.Current.FindObjectOfType<AdNetworksManagerCap>(includeInactive: true);
        if (cap == null) return;
        cap.isMainAdsController = true;
        if (!ReferenceEquals(Scene.Current.Services.Get<IAdnetworksManager>(), cap)) AdNetworksManager.Current = cap;
    }

    AdNetworksManager? manager => ad as AdNetworksManager;
    bool isManagerReady => manager is { IsInitialized: true };

    static DateTime UtcNow => UtcClock.UtcNow;

    // ---- life -----------------------------------------------------------------------------------

    protected override void Start()
    {
        CheckReset();
        _sdk = manager?.sdk;
        if (_sdk == null) return;
        _sdk.Banner.OnAdLoadedEvent += OnBannerLoadedSdk;
        _sdk.Interstitial.OnAdDisplayedEvent += OnInterShowedSdk;
        _sdk.Rewarded.OnAdDisplayedEvent += OnRewardedShowedSdk;
    }

    protected override void OnDestroy()
    {
        if (_sdk != null)
        {
            _sdk.Banner.OnAdLoadedEvent -= OnBannerLoadedSdk;
            _sdk.Interstitial.OnAdDisplayedEvent -= OnInterShowedSdk;
            _sdk.Rewarded.OnAdDisplayedEvent -= OnRewardedShowedSdk;
            _sdk = null;
        }
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!_countersPrepared && isManagerReady) PrepareCounters();
        timer += Time.deltaTime;
        if (timer <= TIME_CHECK_RESET) return;
        timer = 0f;
        CheckReset();
    }

    // the SDK reports on its own thread; the counters are kept on the main one
    void OnMain(Action action)
    {
        var m = manager;
        if (m == null || m.IsDestroyed) return;
        m.mainThreadDispatcher.Enqueue(() => { if (!IsDestroyed) action(); });
    }

    void OnBannerLoadedSdk(string id, AdInfo _) => OnMain(() => OnBannerLoaded(id));
    void OnInterShowedSdk(string id, AdInfo _) => OnMain(() => OnInterShowed(id));
    void OnRewardedShowedSdk(string id, AdInfo _) => OnMain(() => OnRewardedShowed(id));

    public void OnInterShowed(string id)
    {
        var count = IncrementShowCounter(id);
        Log("Inter " + id + " showed " + count + " times! Cap: " + GetCapCount(id));
    }

    public void OnRewardedShowed(string id)
    {
        var count = IncrementShowCounter(id);
        Log("Rewarded " + id + " showed " + count + " times! Cap: " + GetCapCount(id));
    }

    public void OnBannerLoaded(string id)
    {
        var count = IncrementShowCounter(id);
        var cap = GetCapCount(id);
        Log("Banner " + id + " showed " + count + " times! Cap: " + cap);
        if (cap >= count) return;
        Log("Hide banner " + id + " due to its cap! " + cap);
        ad.HideBanner();
    }

    // ---- requests -----------------------------------------------------------------------------

    public override void ShowInterstitial(string name) => ShowInterstitial(null, name);

    public override void ShowInterstitial(Action? onAdClosed, string identifier)
    {
        if (!isManagerReady) return;
        CheckReset();
        var unit = ad.GetInterstitial(identifier);
        if (unit == null) return;
        var id = IdentifierOf(unit);
        var count = GetAdShowCounter(id);
        var cap = GetCapCount(id);
        if (count >= cap)
        {
            LogLine(CappedLine.Get(id, cap, 0));
            return;
        }
        LogLine(ShowingLine.Get(id, count, cap));
        if (onAdClosed != null) ad.ShowInterstitial(onAdClosed, identifier);
        else ad.ShowInterstitial(identifier);
    }

    public override void ShowRewardedVideo(Action<bool>? onRewardVideoWatched, string identifier, bool isForced, string placement, Action? onShowingError)
    {
        if (!isManagerReady)
        {
            onRewardVideoWatched?.Invoke(false);
            return;
        }
        CheckReset();
        var unit = ad.GetRewardedVideo(identifier);
        var id = unit == null ? "" : IdentifierOf(unit);
        var count = GetAdShowCounter(id);
        var cap = GetCapCount(id);
        if (count >= cap)
        {
            Log("Can't show rewarded " + id + " cuz cap " + cap);
            return;
        }
        Log("Showing rewardedVideo " + id + " with counter " + count + " ... cap: " + cap);
        ad.ShowRewardedVideo(onRewardVideoWatched, identifier, false, "", null);
    }

    public override void ShowBanner(string name, string placement, bool isForced)
    {
        if (!isManagerReady)
        {
            Coroutines.ActionDelayed(() => ShowBanner(name, placement, isForced), 3f);
            return;
        }
        var unit = ad.GetBanner(name);
        var id = unit == null ? "" : IdentifierOf(unit);
        var count = GetAdShowCounter(id);
        var cap = GetCapCount(id);
        if (count >= BANNER_LIMIT)
        {
            Log("Can't show banner " + id + " cuz cap " + cap);
            return;
        }
        Log("Showing banner " + id + " with counter " + count + " ... cap: " + cap);
        ad.ShowBanner(name, placement, isForced);
    }

    public override bool IsInterstitialLoaded(string name)
    {
        CheckReset();
        var unit = ad.GetInterstitial(name);
        if (unit == null) return false;
        var id = IdentifierOf(unit);
        var cap = GetCapCount(id);
        if (GetAdShowCounter(id) < cap) return ad.IsInterstitialLoaded(name);
        Log("Inter " + id + " not loaded cuz cap " + cap);
        return false;
    }

    public override bool IsRewardedVideoReady(string name) => RewardedVideoLoaded(name);

    public override bool RewardedVideoLoaded(string name)
    {
        CheckReset();
        var unit = ad.GetRewardedVideo(name);
        if (unit == null)
        {
            Log("CANT FOUND UNIT " + name);
            return false;
        }
        var id = IdentifierOf(unit);
        var cap = GetCapCount(id);
        if (GetAdShowCounter(id) < cap)
        {
            var loaded = ad.RewardedVideoLoaded(name);
            Log("Rewarded is " + loaded);
            return loaded;
        }
        Log("Rewarded " + id + " not loaded cuz cap " + cap);
        return false;
    }

    // a custom unit without an identifier of its own shows its group's default unit, so it is
    // that identifier whose shows are counted and capped
    static string IdentifierOf(AdUnit unit)
    {
        if (unit.isIdentifierValid) return unit.identifier;
        return unit.GetDefaultUnitSameType() is { isIdentifierValid: true } d ? d.identifier : unit.identifier;
    }

    // ---- counters -----------------------------------------------------------------------------

    /// Makes the keys and the line of every interstitial unit's first ask once its units are
    /// up, while the game loads: that ask in play then allocates nothing.
    void PrepareCounters()
    {
        _countersPrepared = true;
        if (manager?.adUnitsCurrent is not { } units) return;
        foreach (var unit in units.interstitialUnits.Units)
        {
            var id = IdentifierOf(unit);
            var cap = Consent.FirebaseRemoteConfigController.Peek(CapKey(id), CAP_DEFAULT);
            ShowingLine.Get(id, GetAdShowCounter(id), cap);
        }
    }

    public int GetCapCount(string id) => AdNetworksHelper.GetRemote(CapKey(id), CAP_DEFAULT);

    static string CapKey(string id) => KeptText.Of(CapKeys, id, static i => KEY_CAP_REMOTE + i);

    // what every interstitial ask says and reads, made once while it stays the same
    static readonly ConcurrentDictionary<string, string> CapKeys = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, string> SaveIdentifiers = new(StringComparer.Ordinal);
    readonly KeptText DayLine = new(static (_, last, now) => LinePrefix + last + " != " + now);
    readonly KeptText CappedLine = new(static (id, cap, _) => LinePrefix + "Can't show inter " + id + " cuz cap " + cap);
    readonly KeptText ShowingLine = new(static (id, count, cap) => LinePrefix + "Showing inter " + id + " with counter " + count + " ... cap: " + cap);

    public static string GetSaveIdentifier(string id)
    {
        if (string.IsNullOrEmpty(id) || id.Length < 2) return "cnt_unknown";
        return KeptText.Of(SaveIdentifiers, id, static i => "cnt_" + i[0] + i[1] + i[^1] + i[^2]);
    }

    /// Today's shows of the identifier; a stored value that is not a number counts as none.
    public int GetAdShowCounter(string id) => PlayerPrefsManager.GetInt(GetSaveIdentifier(id), 0);

    public int IncrementShowCounter(string id)
    {
        var key = GetSaveIdentifier(id);
        AddKeyCache(key);
        var count = PlayerPrefsManager.GetInt(key, 0) + 1;
        PlayerPrefsManagerCached.SetInt(key, count);
        return count;
    }

    List<string> KeysCache => _keysCache ??= PlayerPrefsManager.GetString(KEY_KEYSCACHELIST, "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

    void AddKeyCache(string key)
    {
        var keys = KeysCache;
        if (keys.Contains(key)) return;
        keys.Add(key);
        PlayerPrefsManager.SetString(KEY_KEYSCACHELIST, string.Join(",", keys).TrimEnd(','));
        PlayerPrefsManager.Save();
    }

    // ---- the daily reset ------------------------------------------------------------------------

    /// When the counters were last wiped (UTC). A stored time that cannot be read gives the
    /// earliest date, so the next check wipes and starts a fresh day.
    public DateTime LastReset
    {
        get => PlayerPrefsManager.GetDateTime(KEY_LAST_RESET, DateTime.MinValue);
        set => PlayerPrefsManager.SetDateTime(KEY_LAST_RESET, value);
    }

    public void CheckReset()
    {
        var now = UtcNow;
        // the first daily period starts with the first check
        if (!PlayerPrefsManager.HasKey(KEY_LAST_RESET + "_dt")) LastReset = now;
        var last = LastReset;
        LogLine(DayLine.Get("", last.DayOfYear, now.DayOfYear));
        // the whole date, not the day of the year alone: a player back a year later to the day
        // starts a new day too
        if (last.Date != now.Date) Wipe();
    }

    public void Wipe()
    {
        Log("Wipe");
        foreach (var key in KeysCache) PlayerPrefsManager.DeleteKey(key);
        KeysCache.Clear();
        PlayerPrefsManager.DeleteKey(KEY_KEYSCACHELIST);
        LastReset = UtcNow;
        PlayerPrefsManager.Save();
    }

    public new void Log(string msg)
    {
        if (isLog) EngineLog.Info(LinePrefix + msg);
    }

    const string LinePrefix = "###ADSCOUNTER ";

    /// A line that already starts with the prefix.
    void LogLine(string line)
    {
        if (isLog) EngineLog.Info(line);
    }
}
