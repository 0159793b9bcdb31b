using Quillbrook.Engine;

namespace Quillbrook.Common;

/// Base of the game's managers: one registered instance per type in the current scene's services.
/// Asking for `Instance` when none is registered takes one from the scene, or else adds the
/// component to the persistent "Main" object and runs its Init. While the scene is being built the
/// table belongs to the scene's entry, which registers the managers in start-up order: a manager
/// placed by a builder then waits for its turn, and one made on demand is a fault, logged.
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    public const string MAIN_OBJECT = "Main";

    public static T Instance
    {
        get
        {
            var scene = Scene.Current;
            var services = scene.Services;
            // asked many times a frame: the registered one needs no lock
            var live = services.Get<T>();
            if (live != null && !live.IsDestroyed) return live;
            lock (services.Gate)
            {
                var registered = services.Get<T>();
                if (registered != null && !registered.IsDestroyed) return registered;
                var found = scene.FindObjectOfType<T>(includeInactive: true);
                if (found != null && !found.IsDestroyed)
                {
                    if (!services.IsBuilding) services.Set(found);
                    return found;
                }
                if (services.IsBuilding)
                    Log.Error($"{typeof(T).Name} was made on demand while the scene was being built; the scene's entry should place it");
                var main = scene.FindByName(MAIN_OBJECT) ?? CreateMain(scene);
                var added = (T)main.AddComponent(typeof(T));
                services.Set(added);
                added.Init();
                return added;
            }
        }
    }

    /// True when an instance of the current scene is registered.
    public static bool HasInstance => Scene.CurrentOrNull?.Services.Get<T>() is { IsDestroyed: false };

    static SceneObject CreateMain(Scene scene)
    {
        var main = new SceneObject(MAIN_OBJECT);
        scene.DontDestroyOnLoad(main);
        return main;
    }

    Scene? _home;

    protected override void Awake()
    {
        _home = SceneObject.Scene;
        var services = _home?.Services;
        if (services == null || services.IsBuilding) return;
        lock (services.Gate)
        {
            if (services.Get<T>() is not { IsDestroyed: false }) services.Set((T)this);
        }
    }

    public virtual void Init() { }

    /// Forgets the registration, when this is the registered one.
    public virtual void OnRelease() => (_home ?? Scene.CurrentOrNull)?.Services.Remove((T)this);

    protected override void OnDestroy() => OnRelease();
}
