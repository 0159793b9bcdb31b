/*
 * Keeps a flag that turns true once FirebaseInitializer reports the analytics SDK up, subscribing
 * to its event in Start and unsubscribing in OnDestroy.
 */
using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Consent;

/// The crash reporter's hook: it only notes that the analytics SDK is up.
public class FirebaseCrashlytics : SingletonMono<FirebaseCrashlytics>
{
    public bool _isFirebaseReady;
    FirebaseInitializer? _initializer;

    protected override void Start()
    {
        Log.Info("Crashlytics Init");
        var scene = SceneObject.Scene ?? Scene.Current;
        _initializer = scene.Services.Get<FirebaseInitializer>() is { IsDestroyed: false } i ? i : scene.FindObjectOfType<FirebaseInitializer>(includeInactive: true);
        if (_initializer == null) return;
        _initializer.onFirebaseInitialized += OnReady;
        // The initializer raises its event once, so a Start that comes after it would wait
        // forever; the flag covers that case.
        if (_initializer.isFirebaseInitialized) _isFirebaseReady = true;
    }

    void OnReady() => _isFirebaseReady = true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_initializer != null) _initializer.onFirebaseInitialized -= OnReady;
    }
}
