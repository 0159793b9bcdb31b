using Quillbrook.Engine;

namespace Quillbrook.Common;

/// Base of the kit's persistent services: one instance per type in the current scene's services,
/// persistent across scene changes. A second component of the same type removes its own object.
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>
{
    // when the registered one left, so a lookup at that same moment (quit) brings none back
    sealed class Departure(double time)
    {
        public readonly double Time = time;
    }

    public static T? instance
    {
        get
        {
            var scene = Scene.Current;
            var services = scene.Services;
            lock (services.Gate)
            {
                var registered = services.Get<T>();
                if (registered != null && !registered.IsDestroyed) return registered;
                // while the previous one is being torn down (quit), do not bring a new one to life
                if (services.Get<Departure>() is { } left && left.Time == scene.Clock.Time) return null;

                var found = scene.FindObjectOfType<T>(includeInactive: true);
                if (found != null && !found.IsDestroyed) return Register(services, found);

                if (services.IsBuilding)
                    Log.Error($"{typeof(T).Name} was made on demand while the scene was being built; the scene's entry should place it");
                foreach (var template in scene.Assets.LoadAll<SceneObject>(""))
                {
                    if (template.GetComponent<T>() == null) continue;
                    var copy = Component.Instantiate(template);
                    var c = copy.GetComponent<T>();
                    if (c != null && !c.IsDestroyed) return Register(services, c);
                }

                var obj = new SceneObject(typeof(T).Name);
                return Register(services, (T)obj.AddComponent(typeof(T)));
            }
        }
    }

    static T Register(SceneServices services, T c)
    {
        if (services.Get<T>() is { IsDestroyed: false } first) return first;
        services.Set(c);
        return c;
    }

    Scene? _home;

    protected override void Awake()
    {
        var scene = _home = SceneObject.Scene ?? Scene.Current;
        var services = scene.Services;
        lock (services.Gate)
        {
            var registered = services.Get<T>();
            if (registered != null && registered != this && !registered.IsDestroyed)
            {
                SceneObject.SetActive(false);
                SceneObject.Destroy();
                return;
            }
            // while the scene is built its entry registers the services, in its order
            if (!services.IsBuilding) services.Set((T)this);
        }
        scene.DontDestroyOnLoad(SceneObject);
        AwakeSingleton();
    }

    protected virtual void AwakeSingleton() { }

    protected override void OnDestroy()
    {
        var scene = _home;
        if (scene == null || !scene.Services.Remove((T)this)) return;
        scene.Services.Set(new Departure(scene.Clock.Time));
    }
}
