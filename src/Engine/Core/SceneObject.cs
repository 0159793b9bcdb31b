/*
 * Links names, active flags and component lists into a tree whose edges live in each object's
 * Transform. The public constructor puts an object in a scene at once, while the private one
 * builds it outside the scene's roots. Structural edits change the lists here and then tell the
 * Scene, which handles activation, retiring behaviours and queued destruction. Whether an object
 * is live or a template is not stored per object but worked out by walking up the parents, so the
 * parent links must be right before the Scene is told.
 */
namespace Quillbrook.Engine;

/// A node of the scene: a name, an active flag, a transform, children and components.
/// Objects made with <see cref="CreateTemplate"/> are templates: never live, only copied by Instantiate.
public sealed class SceneObject
{
    /// <summary>
    /// The constructors put the Transform at index 0 and RemoveComponent refuses to take it out.
    /// Searches run in list order, so GetComponent&lt;Component&gt;() returns the Transform.
    /// </summary>
    internal readonly List<Component> _components = new(2);
    internal bool _activeSelf = true;
    /// <summary>
    /// Read from the root of the tree: a child of a template normally has false here, yet its
    /// IsTemplate is true.
    /// </summary>
    internal bool _isTemplate;
    /// <summary>
    /// Set when Destroy has queued the object, so a second call does not queue it again.
    /// IsDestroyed is still false at that point.
    /// </summary>
    internal bool _pendingDestroy;

    public string Name;
    public Scene? Scene { get; internal set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    /// A free label for the game's own use (layers, kinds).
    public string Tag = "";

    /// A new object under the given parent, or a root of the current scene.
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform { _object = this };
        _components.Add(Transform);
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            parent._children.Add(Transform);
            Transform._parent = parent;
            Scene?.StructureChanged();
        }
        else
        {
            Scene = Scene.Current;
            Scene.AddRoot(this);
        }
    }

    /// <summary>
    /// Skips AddRoot, so the object may carry a Scene and still fail the IsRoot test in
    /// ActiveInHierarchy. It also accepts having no current scene.
    /// </summary>
    SceneObject(string name, bool template)
    {
        Name = name;
        Transform = new Transform { _object = this };
        _components.Add(Transform);
        _isTemplate = template;
        Scene = Scene.CurrentOrNull;
    }

    /// A template root: it and its children never wake or update; Instantiate makes live copies.
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    internal static SceneObject CreateDetached(string name) => new(name, template: false);

    public bool ActiveSelf => _activeSelf;

    public bool IsTemplate
    {
        get { var t = Transform; while (t._parent != null) t = t._parent; return t.SceneObject._isTemplate; }
    }

    /// Active itself and through all its parents, and part of a live scene.
    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive, template or destroyed ancestor is enough for false. With every flag
            // good, the topmost object must still be a registered root of its scene.
            for (var t = Transform; t != null; t = t._parent)
            {
                var o = t.SceneObject;
                if (!o._activeSelf || o._isTemplate || o.IsDestroyed) return false;
                if (t._parent == null) return o.Scene != null && o.Scene.IsRoot(o);
            }
            return false;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene?.PropagateActivation(this);
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        // The Transform is made by the constructor, one per object, so a second is refused.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The owner and the list entry are set before RefreshEnabled, so the scene sees a behaviour
    /// that is already attached.
    /// </summary>
    internal Component AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"object '{Name}' was destroyed");
        c._object = this;
        _components.Add(c);
        Scene?.StructureChanged();
        if (c is Behaviour b) Scene?.RefreshEnabled(b);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        // A Transform, or a component that is not in this object's list, is ignored without an
        // error.
        if (c is Transform || !_components.Contains(c)) return;
        // Retired while still in the list and still owned; _removed is set after it has left.
        if (c is Behaviour b) Scene?.Retire(b);
        _components.Remove(c);
        c._removed = true;
        Scene?.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // ActiveInHierarchy is false for all templates, so without the IsTemplate exception a
        // default search inside one would find nothing.
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>
    /// Depth first: an object's own components win over its children's, and an earlier child's
    /// whole subtree over a later sibling. An inactive object hides its subtree unless
    /// includeInactive is set.
    /// </summary>
    static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o._activeSelf) return null;
        var own = o.GetComponent<T>();
        if (own != null) return own;
        foreach (var c in o.Transform._children)
        {
            var r = FindInChildren<T>(c.SceneObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// Fills the given list, in hierarchy order, without allocating a new one.
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, into, includeInactive);
    }

    /// <summary>
    /// Tests active flags from the starting object downwards, not its parents. An object with its
    /// own flag on under an inactive parent still yields its components here, while
    /// GetComponentInChildren returns null for it.
    /// </summary>
    static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o._activeSelf) return;
        foreach (var c in o._components) if (c is T t) into.Add(t);
        foreach (var ch in o.Transform._children) Collect(ch.SceneObject, into, includeInactive);
    }

    /// <summary>
    /// Starts with this object and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t._parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Transform.SetParent has already ruled out cycles; this method does not check for them.
    /// </summary>
    internal void Reparent(SceneObject? newParent)
    {
        var t = Transform;
        Scene?.StructureChanged();
        // Must run while _parent still names the old parent, since that decides which list the
        // object leaves.
        if (t._parent != null) t._parent._children.Remove(t);
        else Scene?.RemoveRoot(this);
        // Under a parent the object loses its own template mark and follows its new root: live
        // below a live root, still a template below a template.
        _isTemplate = _isTemplate && newParent == null;
        if (newParent != null)
        {
            newParent.Transform._children.Add(t);
            t._parent = newParent.Transform;
            SetSceneRecursive(this, newParent.Scene);
        }
        else
        {
            t._parent = null;
            Scene ??= Scene.CurrentOrNull;
            Scene?.AddRoot(this);
        }
        // Comes last because activity depends on the new parent chain and scene.
        Scene?.PropagateActivation(this);
    }

    static void SetSceneRecursive(SceneObject o, Scene? s)
    {
        o.Scene = s;
        foreach (var c in o.Transform._children) SetSceneRecursive(c.SceneObject, s);
    }

    /// Destroys the object and its children at the end of this frame (at once for templates or
    /// objects outside a live scene).
    public void Destroy()
    {
        if (IsDestroyed || _pendingDestroy) return;
        // Neither case waits for the end of the frame.
        if (Scene == null || IsTemplate) { DestroyImmediate(); return; }
        _pendingDestroy = true;
        Scene.QueueDestroy(this);
    }

    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        if (Scene != null) Scene.DestroyNow(this);
        else MarkDestroyed(this);
    }

    /// <summary>
    /// Flags the whole subtree but leaves parent links, child lists and components as they are.
    /// </summary>
    internal static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Transform._children) MarkDestroyed(c.SceneObject);
    }

    /// True for an object that exists and was not destroyed.
    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed;

    public static SceneObject? Find(string name) => Scene.Current.FindByName(name);

    public override string ToString() => Name;
}
