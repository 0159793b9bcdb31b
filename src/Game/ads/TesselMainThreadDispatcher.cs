using System.Collections;
using Quillbrook.Engine;

namespace Quillbrook;

/// Takes work from any thread and runs it, in order, in its next frame update on the main thread.
/// The whole drain holds the lock, so work queued by an action during the drain runs in it too.
public class TesselMainThreadDispatcher : Behaviour
{
    static volatile TesselMainThreadDispatcher? _instance;

    // one queue per dispatcher, so nothing queued for a scene that has gone runs in the next one
    readonly Queue<Action> _executionQueue = new();

    public static bool Exists()
    {
        var d = _instance;
        return d != null && !d.IsDestroyed && d.SceneObject.Scene == Scene.CurrentOrNull;
    }

    public static TesselMainThreadDispatcher Instance()
    {
        if (!Exists())
            throw new InvalidOperationException("TesselMainThreadDispatcher is missing from the scene: add it to an object of the first scene (the ad manager adds one to its own object when asked)");
        return _instance!;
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
            _instance = this;
            Scene.Current.DontDestroyOnLoad(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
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
