/*
 * Runs the load and show cycle of a placement as a state machine around `loadStatus`, whose setter
 * counts shows and raises the change event. Initialize stores the caller and starts Load. Results
 * come back through OnLoaded, OnLoadingFailed, OnShowFailed and _OnClosed, which set the status
 * and, after a failure or a close, lead back to Load. Show serves a loaded unit at once; a forced
 * one may start a routine that waits and then calls Show again. Initialize has to come first,
 * because IsAdsAllowed is false without a caller and Load is then refused.
 */
using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// One advertising placement of one format at the mediation SDK. It keeps its own load status,
/// loads again after every close and failure, decides whether a show can be served now, waits
/// for a load when a show is forced, and reports through its events. The concrete SDK classes
/// only issue the SDK's calls and turn its events into the operations here.
public abstract class AdUnit
{
    public enum LoadStatus { none = 0, loading = 1, loaded = 2, showing = 3, failed = 4 }
    public enum AdUnitType { none = 0, banner = 1, interstitial = 2, rewarded_video = 3 }

    public const float _TIME_TO_WAIT = 90f;

    protected string _unitName = "";
    protected AdUnitType _unitType = AdUnitType.none;
    CallerContainer? _c;
    public bool GDPRConsent;
    public string _name = "";
    public string identifier = "";
    public event Action? OnClosed;
    protected bool _isInitialized;
    public int counterShow;
    public int counterClick;
    /// <summary>
    /// Makes a loaded unit report `loading` and refuse to show, while the stored status stays
    /// `loaded`; clearing it makes the unit servable again without a new load.
    /// </summary>
    public bool isNotReadyDebug;
    protected LoadStatus _loadStatus = LoadStatus.none;
    public event Action<LoadStatus>? onStatusChanged;
    protected bool _isNeedToShow;
    /// <summary>
    /// Game time of the latest accepted Show, which also serves as a token: a waiting show goes
    /// ahead only if this value is still the one it remembered.
    /// </summary>
    protected float _timeShowWait;
    public bool isWaitForShowing;
    public event Action? OnShowed;
    public static event Action<AdUnitType>? OnAdsTypeShowed;

    public CallerContainer c => _c ??= new CallerContainer();
    public string name => _name;
    public string unitName => _unitName;
    public AdUnitType unitType => _unitType;
    public bool isInitialized => _isInitialized;
    public AdNetworksManager? caller => c.caller;
    public AdNetworksHelper? helper => caller?.helper;
    public TesselMainThreadDispatcher? mainThreadDispatcher => caller?.mainThreadDispatcher;
    public bool isIdentifierValid => !string.IsNullOrEmpty(identifier);
    public bool IsAdsAllowed => caller?.IsAdsAllowed() ?? false;
    /// The stored status, as recorded; `loadStatus` is what the unit admits to.
    public LoadStatus storedStatus => _loadStatus;

    protected static float GameTime => Time.time;

    // ---- status --------------------------------------------------------------------------------

    public LoadStatus loadStatus
    {
        get => _loadStatus == LoadStatus.loaded && isNotReadyDebug ? LoadStatus.loading : _loadStatus;
        set
        {
            // Setting the same status again does nothing, so one showing is counted once however
            // often `showing` is reported.
            if (value == _loadStatus) return;
            if (value == LoadStatus.showing)
            {
                counterShow++;
                counterShowTotal++;
                Log("Show++   " + counterShow);
            }
            // Stored before the event is raised, so handlers that read the status see the new one.
            _loadStatus = value;
            Log("Status changed: " + value);
            onStatusChanged?.Invoke(value);
        }
    }

    public bool IsLoaded()
    {
        if (!isIdentifierValid)
        {
            // the group's default unit answers; one without an identifier has nobody to ask
            var d = GetDefaultUnitSameType();
            // The default unit must have an identifier of its own, so its IsLoaded answers from
            // its own status and the call goes only one step deep.
            return d != null && d != this && d.isIdentifierValid && d.IsLoaded();
        }
        return _isInitialized && _loadStatus == LoadStatus.loaded && !isNotReadyDebug;
    }

    public AdUnit? GetDefaultUnitSameType()
    {
        var m = caller;
        if (m == null) return null;
        return _unitType switch
        {
            AdUnitType.banner => m.GetBanner(""),
            AdUnitType.interstitial => m.GetInterstitial(""),
            AdUnitType.rewarded_video => m.GetRewardedVideo(""),
            _ => null,
        };
    }

    /// True when this unit cannot serve and its group's default unit cannot either.
    protected bool HasNoServingUnit()
    {
        // Only the default unit is examined, for existence and identifier; its load status plays
        // no part, so a default that is still loading gives false.
        var d = GetDefaultUnitSameType();
        return d == null || d == this || !d.isIdentifierValid;
    }

    // ---- counters -------------------------------------------------------------------------------

    protected string CounterKey(string suffix) => "c_" + _unitName + "_" + _name + "_" + suffix;

    public int counterShowTotal
    {
        get => Scene.Current.Prefs.GetInt(CounterKey("show"), 0);
        set { Scene.Current.Prefs.SetInt(CounterKey("show"), value); Log("show++  " + counterShow); }
    }

    public int counterClickTotal
    {
        get => Scene.Current.Prefs.GetInt(CounterKey("click"), 0);
        set { Scene.Current.Prefs.SetInt(CounterKey("click"), value); Log("click++  " + counterClick); }
    }

    public virtual void CountersReset(bool isTotal)
    {
        if (isTotal)
        {
            Scene.Current.Prefs.SetInt(CounterKey("show"), 0);
            Scene.Current.Prefs.SetInt(CounterKey("click"), 0);
            // The advert on screen was counted when it started, so a reset during a show leaves 1
            // instead of 0.
            if (_loadStatus == LoadStatus.showing) Scene.Current.Prefs.SetInt(CounterKey("show"), 1);
        }
        else
        {
            counterShow = _loadStatus == LoadStatus.showing ? 1 : 0;
            counterClick = 0;
        }
    }

    // ---- life -------------------------------------------------------------------------------------

    public virtual void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        // Set before the identifier check, because a unit without an identifier still needs the
        // caller to find its group's default unit.
        c.caller = caller;
        if (!isIdentifierValid)
        {
            Log("No identifier on init. Skipping.");
            return;
        }
        this.GDPRConsent = GDPRConsent;
        _isInitialized = true;
        Log("AdUnit Initialized");
        Load();
    }

    public virtual void Dispose()
    {
        Log("Unit Dispose");
        _c = null;
    }

    // ---- loading ------------------------------------------------------------------------------------

    public bool isCanLoad
    {
        get
        {
            if (_loadStatus == LoadStatus.loading || (_loadStatus == LoadStatus.loaded && isNotReadyDebug))
            {
                Log("Already loading");
                return false;
            }
            if (_loadStatus == LoadStatus.loaded)
            {
                Log("Already loaded");
                return false;
            }
            // Only interstitials stop when ads are disabled; banners and rewarded videos go on. A
            // missing caller passes this test but is refused by the next one.
            if (_unitType == AdUnitType.interstitial && caller is { AdsEnabled: false })
            {
                Log("Not load! Ads disabled!");
                return false;
            }
            if (!IsAdsAllowed)
            {
                Log("Ads not allowed!");
                return false;
            }
            return true;
        }
    }

    public virtual void Load()
    {
        // A refusal for disabled or disallowed ads is tried again every 2 seconds until it is
        // lifted, since each retry calls Load, which comes back here.
        if (isCanLoad) loadStatus = LoadStatus.loading;
        else RetryLoadAfter();
    }

    public void RetryLoadAfter()
    {
        // Ends the retry loop: a unit that is already loading or loaded needs no further attempt.
        if (_loadStatus is LoadStatus.loading or LoadStatus.loaded) return;
        var m = caller;
        if (m == null) return;
        Log("Retry Load after a 2 seconds...");
        m.helper.ActionDelayed(Load, 2f);
    }

    public virtual void OnLoadingFailed()
    {
        Log("Load failed " + loadStatus);
        // The status has to leave `loading` before the retry; otherwise isCanLoad would refuse it,
        // RetryLoadAfter would return at once, and the unit would stop loading for good.
        loadStatus = LoadStatus.failed;
        var h = helper;
        if (h == null) return;
        if (h.isInternetConnectionAvailable)
        {
            Log("Retry after 5s...");
            h.ActionDelayed(Load, 5f);
        }
        else
        {
            Log("NO INTERNET - waiting");
            // Offline, the next attempt depends on the connection coming back and not on a timer,
            // which avoids a failed request every 5 seconds.
            h.WaitInternetConnection(Load);
        }
    }

    public virtual void OnShowFailed()
    {
        Log("Show Failed - Retry after 5s...");
        loadStatus = LoadStatus.failed;
        helper?.ActionDelayed(Load, 5f);
        if (this is AdUnitDelayed)
        {
            Log("####### HIDE ON FAILED");
            // The popup may still cover the screen for this advert, and no close event can be
            // counted on to remove it after a failed show.
            LoadingScreenPopup.instance?.Hide();
        }
    }

    public virtual void OnLoaded()
    {
        Log("Loaded " + loadStatus);
        loadStatus = LoadStatus.loaded;
    }

    // ---- showing -------------------------------------------------------------------------------------

    public virtual void Show() => Show(false);

    protected abstract void _ShowAds();
    protected abstract void _AdsNotShowedHandler();

    public virtual void Show(bool isForced)
    {
        // One pending show is enough. Returning before `_timeShowWait` is touched keeps the
        // waiting show's token valid.
        if (isWaitForShowing)
        {
            Log("Show skip, cuz unit already waiting for showing!");
            return;
        }
        Log("Show " + loadStatus + "  " + GameTime);
        if (_unitType == AdUnitType.interstitial && caller is { AdsEnabled: false })
        {
            Log("Ads is disabled!");
            return;
        }
        // The waiting routine reads this again just before showing, so a subclass that clears it
        // meanwhile dismisses the pending show.
        _isNeedToShow = true;
        _timeShowWait = GameTime;
        var status = loadStatus;
        if (status == LoadStatus.none)
        {
            Log("Trying to show but not loaded and non loading - Load.");
            Load();
        }
        else if (status == LoadStatus.loaded)
        {
            Log("Status OK - Showing");
            // Set before the SDK call, so the show is counted first and a failure reported from
            // within that call can still overwrite the status.
            loadStatus = LoadStatus.showing;
            _ShowAds();
            return;
        }
        // Waiting makes sense only for a forced show with a connection and a caller to run the
        // routine. Everything else, including a second Show while one is on screen, is reported as
        // not shown.
        if (helper is { isInternetConnectionAvailable: true } && isForced && caller != null)
        {
            Log("Forced showing!");
            var remembered = _timeShowWait;
            caller.StartRoutine(WaitInitAndLoad(() =>
            {
                // The exact float comparison works because both sides are copies of one stored
                // value. If a show remembered 12.5 and a later one set 20, the older one gives up.
                if (remembered == _timeShowWait)
                {
                    Log("SHOW  " + remembered + " == " + _timeShowWait);
                    Show();
                }
                else
                {
                    Log("Not show! : " + remembered + " == " + _timeShowWait);
                }
            }));
        }
        else
        {
            _AdsNotShowedHandler();
        }
    }

    IEnumerator WaitInitAndLoad(Action action)
    {
        // Leaves before the waiting flag is set, so a unit without an identifier does not block
        // later shows.
        if (!isIdentifierValid)
        {
            Log("No identifier. Skip.");
            yield break;
        }
        Log("Wait initAndLoad");
        isWaitForShowing = true;
        var timer = 0f;
        while (!_isInitialized && timer < _TIME_TO_WAIT)
        {
            yield return null;
            timer += Time.deltaTime;
        }
        // The timer carries on from the first loop: 30 seconds spent on initialisation leave 60
        // for the load.
        while (loadStatus != LoadStatus.loaded && timer < _TIME_TO_WAIT)
        {
            yield return null;
            timer += Time.deltaTime;
        }
        // A load that arrives in the frame that passes the limit counts as too late: 89.99 plus a
        // frame of 0.02 gives 90.01, which fails.
        if (timer <= _TIME_TO_WAIT && loadStatus == LoadStatus.loaded)
        {
            Log("Wait OK!");
            if (!_isNeedToShow) Log("Show dismissed!");
            else if (isWaitForShowing)
            {
                Log("SHOWING after waiting");
                // Must be cleared before the action, because the action calls Show, which returns
                // at once while the flag is set.
                isWaitForShowing = false;
                action();
            }
            else Log("Cancelled by NoWaiting!");
        }
        else
        {
            Log("Wait FAIL (" + timer + ")");
        }
        isWaitForShowing = false;
    }

    // ---- closing -------------------------------------------------------------------------------------

    protected virtual void _OnClosed()
    {
        Log("Closed " + loadStatus);
        // Cleared before the handlers run, so they no longer find the unit showing and the Load at
        // the end is not held back by an old status.
        loadStatus = LoadStatus.none;
        OnClosed?.Invoke();
        if (this is AdUnitDelayed) LoadingScreenPopup.instance?.Hide();
        Load();
    }

    protected virtual void _OnAdsShowTrigger()
    {
        OnShowed?.Invoke();
        OnAdsTypeShowed?.Invoke(_unitType);
    }

    protected void CountClick()
    {
        counterClick++;
        counterClickTotal++;
    }

    public void Log(string message) => AdNetworksManager.Log(LineOf(message));

    /// Puts together the line of a literal message without saying it: what a unit says in play
    /// (an interstitial refused) is then ready before it is first said.
    protected void PrepareLine(string message) => AdNetworksManager.PrepareLine(LineOf(message));

    string LineOf(string message)
    {
        var ready = _isInitialized && caller != null;
        // a unit says the same few literal things again and again (an interstitial refused by its
        // intervals after every merge burst): those lines are put together once per name and state
        var literal = ReferenceEquals(string.IsInterned(message), message);
        if (literal && _lineUnit == _unitName && _lineName == _name && _lineReady == ready && _lines.TryGetValue(message, out var known))
            return known;
        var line = _unitName + " " + _name + ": " + message;
        line = ready ? line : "[NOT-INTIED] " + line;
        if (literal)
        {
            // The cache holds lines for one combination of names and readiness. Once Initialize
            // makes the unit ready, for example, the lines with the "[NOT-INTIED] " prefix are
            // dropped.
            if (_lineUnit != _unitName || _lineName != _name || _lineReady != ready) _lines.Clear();
            (_lineUnit, _lineName, _lineReady) = (_unitName, _name, ready);
            // At 64 entries nothing more is stored; further lines are still returned, but built on
            // each call.
            if (_lines.Count < 64) _lines[message] = line = string.Intern(line);
        }
        return line;
    }

    readonly Dictionary<string, string> _lines = new(StringComparer.Ordinal);
    string? _lineUnit, _lineName;
    bool _lineReady;
}
