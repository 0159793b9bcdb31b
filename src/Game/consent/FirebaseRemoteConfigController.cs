using System.Collections;
using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Common;

namespace Quillbrook.Consent;

/// Remote configuration: registers defaults, fetches the remote values once per launch, activates
/// them and serves typed reads by key. Actions queued before the fetch run once it has succeeded,
/// on the main thread.
public class FirebaseRemoteConfigController : SingletonMono<FirebaseRemoteConfigController>
{
    public const string KEY_REWARDED_COUNT = "rewarded_count_1";
    public const string KEY_SESSION_LEGTH_TO_INVOKE_BONUS = "sessionLenghtToInvokeBonusMessage";
    public const string KEY_IS_PART_OF_BONUS_EXPERIMENT = "isPartOfBonusExperiment";

    int _isUpdated;
    public event Action? onUpdated;
    public FirebaseRemoteDefaultData[] defaultData = Array.Empty<FirebaseRemoteDefaultData>();
    public OnInitAction[] onUpdatedAct = Array.Empty<OnInitAction>();
    public readonly Dictionary<string, object> defaults = new(StringComparer.Ordinal);
    public bool _isLog = true;
    Queue<Action>? _waitInitTasks;
    // the queued actions have run; from here on new ones run at once
    bool _isDrained;

    /// The SDK the scene gives this service.
    public AnalyticsSdk? sdk;

    public bool isUpdated => Volatile.Read(ref _isUpdated) != 0;

    /// Whether the controller of the running scene has fetched, without creating one.
    public static bool IsUpdatedNow
    {
        get
        {
            var scene = Scene.CurrentOrNull;
            // asked before every advert; the registered one (there is only ever one) saves a walk
            // over the whole scene
            var c = scene?.Services.Get<FirebaseRemoteConfigController>() is { IsDestroyed: false } registered
                ? registered
                : scene?.FindObjectOfType<FirebaseRemoteConfigController>(includeInactive: true);
            return c != null && c.isUpdated;
        }
    }

    protected override void Start()
    {
        var init = FirebaseInitializer.instance;
        if (init != null)
        {
            init.onFirebaseInitializedFirebaseThread += InitializeFirebase;
            // an SDK that came up before this start is still configured, on a worker as usual
            if (init.isFirebaseInitialized) Task.Run(InitializeFirebase);
        }
        StartRoutine(WaitUpdated());
    }

    int _configured;

    // runs on the SDK's thread
    void InitializeFirebase()
    {
        if (Interlocked.Exchange(ref _configured, 1) != 0) return;
        Log("InitializeFirebase");
        foreach (var d in defaultData)
        {
            Log("Add Def " + d.key + " " + d.value);
            AddDefault(d.key, d.value);
        }
        lock (defaults)
        {
            defaults.TryAdd(KEY_REWARDED_COUNT, "2");
            defaults.TryAdd(KEY_SESSION_LEGTH_TO_INVOKE_BONUS, "10");
            defaults.TryAdd(KEY_IS_PART_OF_BONUS_EXPERIMENT, false);
            sdk?.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object>(defaults));
        }
        Log("RemoteConfig configured and ready!");
        if (sdk == null) return;
        Log("Fetching data...");
        sdk.RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete, TaskScheduler.Default);
    }

    void FetchComplete(Task fetch)
    {
        if (fetch.IsCanceled) Log("Fetch canceled.");
        else if (fetch.IsFaulted) Log("Fetch encountered an error.");
        else Log("Fetch completed successfully!");
        var rc = sdk!.RemoteConfig;
        var info = rc.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                _ = rc.ActivateAsync();
                Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                Log("Data loaded!");
                Log(KEY_REWARDED_COUNT + " = " + rc.GetValue(KEY_REWARDED_COUNT).StringValue);
                Volatile.Write(ref _isUpdated, 1);
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log("Fetch throttled until " + info.ThrottledEndTime);
                break;
            case LastFetchStatus.Pending:
                Log("Latest Fetch call still pending.");
                break;
            default:
                Log("Fetch failed for unknown reason");
                break;
        }
    }

    IEnumerator WaitUpdated()
    {
        while (!isUpdated) yield return null;
        foreach (var act in onUpdatedAct)
        {
            if (GetValue(act.key, "") == act.valueCheck)
            {
                Log("event " + act.key + " is triggered! Value OK!");
                act.action?.Invoke();
            }
            else
            {
                Log("event " + act.key + " is NOT triggered! Value mismatch");
            }
        }
        onUpdated?.Invoke();
        while (_waitInitTasks is { Count: > 0 }) _waitInitTasks.Dequeue()();
        _isDrained = true;
    }

    /// Registers a default once; a later call for the same key keeps the first value.
    public void AddDefault(string key, object value)
    {
        lock (defaults)
        {
            if (!defaults.TryAdd(key, value)) return;
            sdk?.RemoteConfig.SetDefaultsAsync(new Dictionary<string, object>(defaults));
        }
    }

    public void ExecuteWhenInited(Action action)
    {
        if (isUpdated && _isDrained)
        {
            action();
            return;
        }
        (_waitInitTasks ??= new Queue<Action>()).Enqueue(action);
    }

    /// The one way to read a remote value: the fetched one, else the registered default, else `defValue`.
    public static T GetValue<T>(string key, T defValue)
    {
        var c = instance;
        if (c == null) return defValue;
        if (c._isLog) EngineLog.Info(GetValueLine(key));
        return Read(c, key, defValue);
    }

    /// The value GetValue gives, read without its line, and that line made ahead: for what a
    /// later read in play should find ready (the caps read at every advert asked for).
    public static T Peek<T>(string key, T defValue)
    {
        var c = instance;
        if (c == null) return defValue;
        GetValueLine(key);
        return Read(c, key, defValue);
    }

    // the line of each key is made once: some keys are read at every advert asked for
    static string GetValueLine(string key) => KeptText.Of(GetValueLines, key, static k => LinePrefix + "### getvalue " + k);

    static T Read<T>(FirebaseRemoteConfigController c, string key, T defValue)
    {
        var rc = c.sdk?.RemoteConfig;
        if (rc == null || !rc.HasKey(key)) return defValue;
        var v = rc.GetValue(key);
        // (T)(object) of the very type is no box once compiled for that T
        if (typeof(T) == typeof(string)) return (T)(object)v.StringValue;
        if (typeof(T) == typeof(long)) return (T)(object)v.LongValue;
        if (typeof(T) == typeof(double)) return (T)(object)v.DoubleValue;
        if (typeof(T) == typeof(bool)) return (T)(object)v.BooleanValue;
        if (typeof(T) == typeof(int))
            return (T)(object)(int.TryParse(v.StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0);
        if (typeof(T) == typeof(float))
            return (T)(object)(float.TryParse(v.StringValue.Replace(",", "."), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f);
        c.Log("### getvalue: type " + typeof(T).Name + " is not supported");
        return defValue;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> GetValueLines = new(StringComparer.Ordinal);
    const string LinePrefix = "### [FirebaseRemote]: ";

    public void Log(string msg)
    {
        if (_isLog) EngineLog.Info(LinePrefix + msg);
    }
}
