namespace Quillbrook.Engine;

/// Anything attached to a scene object. Behaviours (with a lifecycle) derive from Behaviour.
public abstract class Component
{
    // engine bookkeeping; Instantiate resets these on the copy
    internal SceneObject? _object;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// True once the component (or its object) has been destroyed.
    public bool IsDestroyed => _object == null || _object.IsDestroyed || _removed;
    internal bool _removed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// The copy's fields start as a shallow copy of this one; Instantiate then re-points scene references.
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._object = null;
        c._removed = false;
        c.ResetEngineState();
        return c;
    }

    internal virtual void ResetEngineState() { }

    /// Called on the copy after Instantiate re-pointed its references, before its object wakes.
    protected internal virtual void OnCloned(Component original) { }

    /// Destroys a scene object (at the end of the frame) or removes a component.
    public static void Destroy(SceneObject? obj) => obj?.Destroy();
    public static void Destroy(Component? c)
    {
        if (c == null) return;
        if (c is Transform) c.SceneObject.Destroy();
        else c.SceneObject.RemoveComponent(c);
    }
    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyImmediate();

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => Instantiator.Instantiate(original, parent);
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => Instantiator.Instantiate(original, parent);

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
