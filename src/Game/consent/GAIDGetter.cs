using System.Collections;
using System.Runtime.CompilerServices;
using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Ads;
using Quillbrook.Common;

namespace Quillbrook.Consent;

/// Gets the advertising identifier once per run and runs the work queued for it as soon as it is
/// known. The identifier source answers through `SubmitGaid` or `SubmitError`, moved to the main
/// thread by the dispatcher; an error is retried every 5 s until an answer comes. The state is
/// this scene's (its service), reached through the static accessors.
public class GAIDGetter : SingletonMono<GAIDGetter>
{
    public bool isLog = true;
    /// The identifier source the scene gives this service.
    public AdvertisingIdSource? source;

    bool _isGaidSet;
    bool _isGaidRetrieving;
    string _gaid = "";
    readonly Queue<Action?> _q = new();
    TesselMainThreadDispatcher? _dispatcher;
    bool _toldNoSource;

    public static bool isGaidSet => Current()?._isGaidSet ?? false;
    public static string gaid => Current()?._gaid ?? "";

    // the registered one, else the one in the scene; never made here, so a read from a scene
    // without one (a test) stays a read
    static GAIDGetter? Current()
    {
        var scene = Scene.CurrentOrNull;
        var g = scene?.Services.Get<GAIDGetter>();
        if (g is { IsDestroyed: false }) return g;
        return scene?.FindObjectOfType<GAIDGetter>(includeInactive: true);
    }

    public static void ExecuteOnGaid(Action action)
    {
        Log("Enquque task");
        var g = instance;
        if (g == null) return;
        g._q.Enqueue(action);
        g.CheckTasksExec();
    }

    public static void ExecuteOnGaid(Action<string> action)
    {
        Log("Enquque task()");
        var g = instance;
        if (g == null) return;
        g._q.Enqueue(() => action(g._gaid));
        g.CheckTasksExec();
    }

    public static void Log(string msg)
    {
        var g = Current();
        if (g == null || g.isLog) EngineLog.Info("###GAIDGetter: " + msg);
    }

    protected override void AwakeSingleton()
    {
        // a name of its own, so the source's answers can name the object they are for
        SceneObject.Name = SceneObject.Name + "_" + RuntimeHelpers.GetHashCode(SceneObject);
        _RetrieveGaid();
    }

    void _RetrieveGaid()
    {
        if (_isGaidRetrieving)
        {
            Log("Already waiting...");
            return;
        }
        GetGaid(SceneObject.Name);
    }

    void GetGaid(string objectName)
    {
        Log("get default plugin...");
        if (source == null)
        {
            if (!_toldNoSource) EngineLog.Warning("advertising identifier: no identifier source in this scene; work waiting for it will not run");
            _toldNoSource = true;
            return;
        }
        _dispatcher ??= TesselMainThreadDispatcher.Exists() ? TesselMainThreadDispatcher.Instance() : SceneObject.AddComponent<TesselMainThreadDispatcher>();
        var dispatcher = _dispatcher;
        _isGaidRetrieving = true;
        Log("Call GetGaid... name: " + objectName);
        source.GetGaid(objectName,
            value => dispatcher.Enqueue(() => SubmitGaid(value)),
            message => dispatcher.Enqueue(() => SubmitError(message)));
    }

    /// The source's answer with the identifier (main thread).
    public void SubmitGaid(string value)
    {
        Log("Retrieved GAID");
        _gaid = value;
        _isGaidSet = true;
        _isGaidRetrieving = false;
        CheckTasksExec();
    }

    /// The source's answer when it has none (main thread): asked again in 5 s, without end.
    public void SubmitError(string errorMessage)
    {
        Log("Error: " + errorMessage);
        _isGaidRetrieving = false;
        _isGaidSet = false;
        StartRoutine(RetryLater());
    }

    IEnumerator RetryLater()
    {
        Log("Retry in 5 seconds...");
        yield return Wait.Seconds(5f);
        _RetrieveGaid();
    }

    void CheckTasksExec()
    {
        if (_isGaidSet)
        {
            Log("Executing tasks.");
            while (_q.Count > 0) _q.Dequeue()?.Invoke();
        }
        else if (!_isGaidRetrieving)
        {
            _RetrieveGaid();
        }
    }
}
