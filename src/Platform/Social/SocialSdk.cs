using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// A stand-in for the social network's SDK: initialisation, app activation and app events, which
/// go to the analytics log beside the analytics SDK's events (marked "sdk": "social"). Its two
/// privacy switches start off, as the app's manifest declares them, and the game turns them on
/// with the player's analytics decision; an activation reported while automatic events are off
/// waits for them to be turned on, and is forgotten when they are turned off.
public sealed class SocialSdk
{
    public const string Source = "social";
    public const string ActivateAppEvent = "fb_mobile_activate_app";
    public const string ValueToSumParameter = "_valueToSum";

    readonly AnalyticsSdk _log;
    readonly object _gate = new();
    bool _initialized, _autoLog, _advertiserId, _pendingActivation;

    public SocialSdk(AnalyticsSdk log) => _log = log;

    public bool IsInitialized { get { lock (_gate) return _initialized; } }
    public bool AutoLogAppEventsEnabled { get { lock (_gate) return _autoLog; } }
    public bool AdvertiserIDCollectionEnabled { get { lock (_gate) return _advertiserId; } }
    public int Activations { get; private set; }

    /// Starts the SDK; the desktop has nothing to wait for, so the completion is told at once.
    public void Init(Action? onInitComplete = null)
    {
        lock (_gate) _initialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        bool write;
        lock (_gate)
        {
            if (!_initialized) throw new InvalidOperationException("the social SDK is not initialised");
            Activations++;
            write = _autoLog;
            if (!write) _pendingActivation = true;
        }
        if (write) _log.AppendEvent(Source, ActivateAppEvent, []);
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!IsInitialized) throw new InvalidOperationException("the social SDK is not initialised");
        var list = new List<AnalyticsParameter>();
        if (valueToSum is { } v) list.Add(new AnalyticsParameter(ValueToSumParameter, v));
        foreach (var (k, value) in parameters ?? new Dictionary<string, object>())
        {
            list.Add(value switch
            {
                int i => new AnalyticsParameter(k, i),
                long l => new AnalyticsParameter(k, l),
                float f => new AnalyticsParameter(k, f),
                double d => new AnalyticsParameter(k, d),
                _ => new AnalyticsParameter(k, value?.ToString() ?? ""),
            });
        }
        _log.AppendEvent(Source, name, list);
    }

    public void SetAdvertiserIDCollectionEnabled(bool on)
    {
        lock (_gate) _advertiserId = on;
    }

    public void SetAutoLogAppEventsEnabled(bool on)
    {
        bool flush;
        lock (_gate)
        {
            _autoLog = on;
            flush = on && _pendingActivation;
            _pendingActivation = false;
        }
        if (flush) _log.AppendEvent(Source, ActivateAppEvent, []);
    }
}
