using System.Collections;
using Quillbrook.Engine;

namespace Quillbrook.Ads;

/// Delayed actions and routines from anywhere, run on the hidden helper object. Main thread only.
public static class Coroutines
{
    public static SceneObject? Helper => HelperMono.instance?.SceneObject;

    public static void CheckHelperMono()
    {
        if (Scene.Current.FindObjectOfType<HelperMono>(includeInactive: true) != null) return;
        new SceneObject("MonoHelper").AddComponent<HelperMono>();
    }

    /// Runs the action after that much game time (exactly one frame for 0).
    public static void ActionDelayed(Action action, float delay = 0f)
    {
        CheckHelperMono();
        StartCoroutine(Delayed(action, delay));
    }

    public static Routine? StartCoroutine(IEnumerator routine)
    {
        var helper = HelperMono.instance;
        return helper == null ? null : helper.StartRoutine(routine);
    }

    public static void StopCoroutine(Routine? routine) => HelperMono.instance?.StopRoutine(routine);

    static IEnumerator Delayed(Action action, float delay)
    {
        if (delay <= 0f) yield return null;
        else yield return Wait.Seconds(delay);
        action?.Invoke();
    }

    /// A routine that knows whether it runs, and refuses a second start or a stop when idle.
    public class CoroutineExtended
    {
        bool _isRunning;
        readonly IEnumerator _enumerator;
        Routine? _wrapper;

        public CoroutineExtended(IEnumerator enumerator, bool isRun = false)
        {
            _enumerator = enumerator;
            if (isRun) Start();
        }

        public bool isRunning => _isRunning;

        public void Start()
        {
            if (_isRunning)
            {
                Log.Info("Coroutine is running now! Can't start!");
                return;
            }
            CheckHelperMono();
            _wrapper = StartCoroutine(Wrapper());
        }

        public void Stop()
        {
            if (!_isRunning)
            {
                Log.Info("Coroutine is not running! Can't stop!");
                return;
            }
            StopCoroutine(_wrapper);
            _wrapper = null;
            _isRunning = false;
            Log.Info("Coroutine stopped!");
        }

        IEnumerator Wrapper()
        {
            _isRunning = true;
            yield return _enumerator;
            _isRunning = false;
        }
    }
}
