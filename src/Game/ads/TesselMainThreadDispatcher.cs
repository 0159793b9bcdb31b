using System.Collections;
using Quillbrook.Engine;

namespace Quillbrook.Ads;

/// Takes work from any thread and runs it, in order, in its next frame update on the main thread.
/// The whole drain holds the lock, so work queued by an action during the drain runs in it too.
public class TesselMainThreadDispatcher : Behaviour
{
    // one queue per dispatcher, so nothing queued for a scene that has gone runs in the next one
    readonly Queue<Action> _executionQueue = new();

    // the current scene's dispatcher: each scene has its own
    static TesselMainThreadDispatcher? Registered()
    {
        var d = Scene.CurrentOrNull?.Services.Get<TesselMainThreadDispatcher>();
        return d != null && !d.IsDestroyed ? d : null;
    }

    public static bool Exists() => Registered() != null;

    public static TesselMainThreadDispatcher Instance()
    {
        if (!Exists())
            throw new InvalidOperationException("TesselMainThreadDispatcher is missing from the scene: add it to an object of the first scene (the ad manager adds one to its own object when asked)");
        return Registered()!;
    }

    public void Enqueue(IEnumerator routine)
    {
        lock (_executionQueue) _executionQueue.Enqueue(() => StartRoutine(routine));
    }

    /// Runs the action once, in the next frame update.
    public void Enqueue(Action action)
    {
        lock (_executionQueue) _executionQueue.Enqueue(action);
    }

    /// How many actions wait for the next frame.
    public int Pending { get { lock (_executionQueue) return _executionQueue.Count; } }

    protected override void Awake()
    {
        if (!Exists())
        {
            var scene = SceneObject.Scene ?? Scene.Current;
            scene.Services.Set(this);
            scene.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        var services = SceneObject.Scene?.Services;
        if (services != null && ReferenceEquals(services.Get<TesselMainThreadDispatcher>(), this)) services.Remove(this);
    }

    protected override void Update()
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0)
            {
                var action = _executionQueue.Dequeue();
                try { action(); }
                catch (Exception e) { Log.Error("main-thread action failed: " + e); }
            }
        }
    }
}
