namespace Quillbrook.Engine;

/// The services of one scene, one per type: the game's managers, the current ad manager, the
/// pointer event system and whatever else code finds by type rather than by reference. The game
/// fills it in one place while it builds the scene; tests install what they need on their own
/// scene, so nothing about "the current X" outlives a scene or is shared between scenes.
public sealed class SceneServices
{
    // read without the lock, many times a frame; a change (the managers register once, while the
    // scene is built) replaces the whole table under the lock
    volatile Dictionary<Type, object> _byType = new();
    readonly List<Type> _order = new();

    /// Held while a lookup may create what it finds missing, so two threads never make two.
    public object Gate { get; } = new();

    /// True while the scene is being built; the singleton bases report one made on demand then.
    public bool IsBuilding { get; set; }

    /// The registered types in the order they were first registered.
    public IReadOnlyList<Type> Order { get { lock (Gate) return _order.ToArray(); } }

    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// Registers the service for its type, replacing one registered before.
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (Gate)
        {
            var next = new Dictionary<Type, object>(_byType);
            if (!next.ContainsKey(typeof(T))) _order.Add(typeof(T));
            next[typeof(T)] = service;
            _byType = next;
        }
    }

    /// The registered service, or the one made now and registered.
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var found)) return (T)found;
        lock (Gate)
        {
            if (_byType.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = make();
            Set(made);
            return made;
        }
    }

    /// Forgets the service when it is the registered one; its place in the order is kept.
    public bool Remove<T>(T service) where T : class
    {
        lock (Gate)
        {
            if (!_byType.TryGetValue(typeof(T), out var s) || !ReferenceEquals(s, service)) return false;
            var next = new Dictionary<Type, object>(_byType);
            next.Remove(typeof(T));
            _byType = next;
            return true;
        }
    }
}
