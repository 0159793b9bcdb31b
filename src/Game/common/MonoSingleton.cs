using Quillbrook.Engine;

namespace Quillbrook;

/// Base of the game's managers: one registered instance per type. Asking for `Instance` when none
/// is registered takes one from the scene, or else adds the component to the persistent "Main"
/// object and runs its Init.
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    static readonly object Gate = new();
    static T? _instance;

    public const string MAIN_OBJECT = "Main";

    public static T Instance
    {
        get
        {
            lock (Gate)
            {
                if (IsRegistered(_instance)) return _instance!;
                _instance = null;
                var scene = Scene.Current;
                var found = scene.FindObjectOfType<T>(includeInactive: true);
                if (found != null && !found.IsDestroyed)
                {
                    _instance = found;
                    return found;
                }
                var main = scene.FindByName(MAIN_OBJECT) ?? CreateMain(scene);
                var added = (T)main.AddComponent(typeof(T));
                _instance = added;
                added.Init();
                return added;
            }
        }
    }

    /// True when an instance of this scene is registered.
    public static bool HasInstance { get { lock (Gate) return IsRegistered(_instance); } }

    static bool IsRegistered(T? t) => t != null && !t.IsDestroyed && t.SceneObject.Scene == Scene.CurrentOrNull;

    static SceneObject CreateMain(Scene scene)
    {
        var main = new SceneObject(MAIN_OBJECT);
        scene.DontDestroyOnLoad(main);
        return main;
    }

    protected override void Awake()
    {
        lock (Gate)
        {
            if (!IsRegistered(_instance)) _instance = (T)this;
        }
    }

    public virtual void Init() { }

    /// Forgets the registration, when this is the registered one.
    public virtual void OnRelease()
    {
        lock (Gate)
        {
            if (ReferenceEquals(_instance, this)) _instance = null;
        }
    }

    protected override void OnDestroy() => OnRelease();
}
