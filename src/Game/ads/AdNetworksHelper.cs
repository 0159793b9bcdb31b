using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// Small services of the ad manager: waits and delays run as routines on the manager.
public class AdNetworksHelper
{
    static readonly DateTime Epoch = new(2017, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    readonly AdNetworksManager _manager;

    public AdNetworksHelper(AdNetworksManager manager) => _manager = manager;

    public bool isInternetConnectionAvailable => Scene.Current.App.IsNetworkReachable();

    /// Runs the action once the network is reachable, checking now and then every 5 s.
    public void WaitInternetConnection(Action action) => _manager.StartRoutine(WaitNetwork(action));

    IEnumerator WaitNetwork(Action action)
    {
        while (!isInternetConnectionAvailable) yield return Wait.Seconds(5f);
        action();
    }

    /// Runs the action after that many seconds of real time.
    public void ActionDelayed(Action? action, float delay) => _manager.StartRoutine(Delayed(action, delay));

    static IEnumerator Delayed(Action? action, float delay)
    {
        yield return Wait.RealSeconds(delay);
        action?.Invoke();
    }

    /// Gives the SDK a moment right after the units start; later requests go almost at once.
    public void ActionDelayedMaxDepends(Action action) => ActionDelayed(action, _manager.secondsAfterInit < 1f ? 1f : 0.01f);

    /// Whole seconds since the start of 2017, UTC.
    public static long CurrentTime => (long)(DateTime.UtcNow - Epoch).TotalSeconds;

    public static T GetRemote<T>(string key, T defValue) => FirebaseRemoteConfigController.GetValue(key, defValue);

    public static bool IsRemoteUpdated => FirebaseRemoteConfigController.IsUpdatedNow;

    /// The scene object carrying a kit component whose class has that name.
    public static SceneObject? FindGameObjectOfType(string typeName)
    {
        var type = typeof(AdNetworksHelper).Assembly.GetType(typeof(AdNetworksHelper).Namespace + "." + typeName);
        if (type == null) return null;
        foreach (var b in Scene.Current.FindObjectsOfType<Behaviour>(includeInactive: true))
            if (type.IsInstanceOfType(b) && !b.IsDestroyed) return b.SceneObject;
        return null;
    }
}
