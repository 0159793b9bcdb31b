using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Common;
using EngineLog = Quillbrook.Engine.Log;

namespace Quillbrook.Consent;

/// Base of the analytics senders: events wait in a queue until the player's analytics decision is
/// known and the sender is ready, then go out one per frame; after a refusal they are dropped.
/// Nothing is kept on disk, so events still waiting when the game ends are lost.
public abstract class GdprDependAnalyticsService<T, T_params> : SingletonMono<T>
    where T : GdprDependAnalyticsService<T, T_params>
{
    public struct EventType
    {
        public string name;
        public T_params parameters;

        public EventType(string name, T_params parameters)
        {
            this.name = name;
            this.parameters = parameters;
        }
    }

    public bool _isLog = true;
    public bool isIgnoreConsent = true;
    protected string _name = "";
    protected bool _isConsentSet;
    protected bool _isConsentAnalytics;
    protected bool isQuit;
    protected bool _isQueueChecking;
    protected readonly Queue<EventType> queue = new();
    GDPRConsent? _consent;

    protected bool _isConsentAllowed => isIgnoreConsent || (_isConsentSet && _isConsentAnalytics);

    /// Events waiting (tests and diagnostics).
    public int QueuedCount => queue.Count;
    public bool IsQueueChecking => _isQueueChecking;

    public void LogEvent(T_params parameters) => LogEvent("", parameters);

    public void LogEvent(string name, T_params parameters)
    {
        Log("LogEvent: " + name);
        _LogEvent(name, parameters);
    }

    /// The analytics decision of the consent flow.
    public void onConsentAnalytics(bool isAnalytics)
    {
        Log("onConsentAnalytics " + isAnalytics);
        _isConsentSet = true;
        _isConsentAnalytics = isAnalytics;
        if (!isIgnoreConsent)
        {
            Log("Initialization...");
            OnInitialization();
        }
    }

    protected virtual void OnInitialization() { }
    protected virtual bool CheckConditions() => true;
    protected abstract void SendEvent(string name, T_params parameters);

    protected void Log(string msg)
    {
        if (_isLog) EngineLog.Info("Analytics [" + _name + "]: " + msg);
    }

    protected override void Start()
    {
        if (isIgnoreConsent)
        {
            Log("Initialization...");
            OnInitialization();
            return;
        }
        // looked up, never made: a consent flow started by a logger would ask the player twice
        var scene = SceneObject.Scene ?? Scene.Current;
        _consent = scene.Services.Get<GDPRConsent>() is { IsDestroyed: false } c ? c : scene.FindObjectOfType<GDPRConsent>(includeInactive: true);
        if (_consent == null)
        {
            EngineLog.Warning("Analytics [" + _name + "]: no consent controller in this scene; events wait for a decision");
            return;
        }
        _consent.OnAnalyticsConsent += onConsentAnalytics;
        // a decision made before this sender listened
        if (_consent._isConsentAnalyticsSet) onConsentAnalytics(_consent._isConsentAnalytics);
    }

    protected override void OnApplicationQuit() => isQuit = true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!isQuit && _consent != null) _consent.OnAnalyticsConsent -= onConsentAnalytics;
    }

    void _LogEvent(string name, T_params parameters)
    {
        if (_isConsentAllowed && CheckConditions())
        {
            Log("Send event: " + name);
            SendEvent(name, parameters);
            return;
        }
        Log("No consent or conditions not met! Add to queue.");
        queue.Enqueue(new EventType(name, parameters));
        if (!_isQueueChecking)
        {
            Log("Waiting to send queue not started. Start waiting...");
            StartRoutine(CheckQueue());
        }
    }

    IEnumerator CheckQueue()
    {
        Log("Start waiting for send queue!");
        _isQueueChecking = true;
        Log("Wait consent..");
        if (!isIgnoreConsent)
        {
            Log("Start waiting consent...");
            while (!_isConsentSet) yield return null;
            Log("Waiting consent set - OK!");
        }
        Log("Wait conditions...");
        // after a refusal nothing is sent, so there is nothing to wait for: waiting for a
        // condition that never holds would keep every refused event for the whole session
        while (_isConsentAllowed && !CheckConditions()) yield return null;
        Log("Waiting consent and conditions OK!");
        Log("Sending events...");
        if (!_isConsentAllowed)
        {
            queue.Clear();
            _isQueueChecking = false;
            yield break;
        }
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            SendEvent(e.name, e.parameters);
            yield return null;
        }
        _isQueueChecking = false;
        Log("Events queue sended OK!");
    }
}
