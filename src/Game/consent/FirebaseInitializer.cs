using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Common;

namespace Quillbrook.Consent;

/// Starts the analytics SDK: its dependency check runs in the background and is retried every
/// 3 s until it passes; then the SDK is announced ready, on its own thread and on the main one.
public class FirebaseInitializer : SingletonMono<FirebaseInitializer>
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    int _isFirebaseInitialized;
    public event Action? onFirebaseInitialized;
    public event Action? onFirebaseInitializedFirebaseThread;

    /// The SDK the scene gives this service.
    public AnalyticsSdk? sdk;
    TesselMainThreadDispatcher? _dispatcher;

    public bool isFirebaseInitialized => Volatile.Read(ref _isFirebaseInitialized) != 0;

    protected override void Start()
    {
        _dispatcher = TesselMainThreadDispatcher.Exists() ? TesselMainThreadDispatcher.Instance() : SceneObject.AddComponent<TesselMainThreadDispatcher>();
        StartRoutine(StartSdk());
    }

    IEnumerator StartSdk()
    {
        yield return null;
        yield return null;
        CheckDependencies();
        while (!isFirebaseInitialized) yield return null;
        onFirebaseInitialized?.Invoke();
    }

    void CheckDependencies()
    {
        if (sdk == null) return;
        var dispatcher = _dispatcher;
        sdk.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            dependencyStatus = status;
            if (status != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all analytics dependencies: " + status);
                Log.Info("Retry in 3 seconds...");
                dispatcher?.Enqueue(() => Coroutines.ActionDelayed(CheckDependencies, 3f));
                return;
            }
            Volatile.Write(ref _isFirebaseInitialized, 1);
            onFirebaseInitializedFirebaseThread?.Invoke();
        }, TaskScheduler.Default);
    }
}
