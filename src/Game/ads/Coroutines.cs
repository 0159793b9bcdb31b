using System.Collections;
using Quillbrook.Engine;

namespace Quillbrook;

/// Delayed actions and routines from anywhere, run on the hidden helper object.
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
}
