using Quillbrook.Engine;

namespace Quillbrook;

/// Base of the kit's persistent services: one instance per type that outlives scene changes.
/// A second component of the same type removes its own object.
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>
{
    static readonly object Gate = new();
    static T? _instance;
    static Scene? _destroyedScene;
    static double _destroyedAt = double.NaN;

    public static T? instance
    {
        get
        {
            lock (Gate)
            {
                var scene = Scene.Current;
                if (_instance != null && !_instance.IsDestroyed && _instance.SceneObject.Scene == scene) return _instance;
                _instance = null;
                // while the previous one is being torn down (quit), do not bring a new one to life
                if (_destroyedScene == scene && _destroyedAt == scene.Clock.Time) return null;

                var found = scene.FindObjectOfType<T>(includeInactive: true);
                if (found != null && !found.IsDestroyed) return Register(found);

                foreach (var template in scene.Assets.LoadAll<SceneObject>(""))
                {
                    if (template.GetComponent<T>() == null) continue;
                    var copy = Component.Instantiate(template);
                    var c = copy.GetComponent<T>();
                    if (c != null && !c.IsDestroyed) return Register(c);
                }

                var obj = new SceneObject(typeof(T).Name);
                return Register((T)obj.AddComponent(typeof(T)));
            }
        }
    }

    static T Register(T c)
    {
        if (_instance == null) _instance = c;
        return _instance;
    }

    protected override void Awake()
    {
        lock (Gate)
        {
            var scene = SceneObject.Scene;
            if (_instance != null && _instance != this && !_instance.IsDestroyed && _instance.SceneObject.Scene == scene)
            {
                SceneObject.SetActive(false);
                SceneObject.Destroy();
                return;
            }
            _instance = (T)this;
        }
        Scene.Current.DontDestroyOnLoad(SceneObject);
        AwakeSingleton();
    }

    protected virtual void AwakeSingleton() { }

    protected override void OnDestroy()
    {
        lock (Gate)
        {
            if (!ReferenceEquals(_instance, this)) return;
            _instance = null;
            _destroyedScene = SceneObject.Scene;
            _destroyedAt = _destroyedScene?.Clock.Time ?? double.NaN;
        }
    }
}
