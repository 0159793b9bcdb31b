using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillbrook.Engine;

/// Maps originals of a copied tree to their copies, for fields that need re-pointing.
public sealed class TemplateMap
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// The copy of an object of the copied tree, or the object itself when it lies outside.
    public T Remap<T>(T value) where T : class => value != null && Map.TryGetValue(value, out var c) ? (T)c : value!;
}

/// Something a component holds (an event list, say) that must be copied, not shared, by Instantiate.
public interface ICopiedWithTemplate
{
    object CopyWith(TemplateMap map);
}

/// Deep-copies a tree of objects with their components. References that lead inside the copied tree
/// are re-pointed to the copy; references outside are kept. Lists and arrays are copied.
public static class Instantiator
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        var index = original.SceneObject._components.IndexOf(original);
        return (T)copy._components[index];
    }

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var map = new TemplateMap();
        var pairs = new List<(Component orig, Component copy)>();
        var root = CopyTree(original, map, pairs);
        root.Name = original.Name + "(Clone)";

        foreach (var (orig, copy) in pairs) RepointFields(copy, map);
        foreach (var (orig, copy) in pairs) copy.OnCloned(orig);

        // placing the copy makes it live: behaviours wake and enable in hierarchy order
        if (parent != null) root.Reparent(parent.SceneObject);
        else root.Reparent(null);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, TemplateMap map, List<(Component, Component)> pairs)
    {
        var dst = SceneObject.CreateDetached(src.Name);
        dst._activeSelf = src._activeSelf;
        dst.Tag = src.Tag;
        map.Map[src] = dst;
        var st = src.Transform; var dt = dst.Transform;
        dt.LocalPosition = st.LocalPosition; dt.LocalScale = st.LocalScale; dt.LocalRotation = st.LocalRotation;
        dt.SizeDelta = st.SizeDelta; dt.AnchorMin = st.AnchorMin; dt.AnchorMax = st.AnchorMax; dt.Pivot = st.Pivot;
        map.Map[st] = dt;
        for (var i = 1; i < src._components.Count; i++)
        {
            var c = src._components[i].CloneShallow();
            c._object = dst;
            dst._components.Add(c);
            map.Map[src._components[i]] = c;
            pairs.Add((src._components[i], c));
        }
        foreach (var ch in st._children)
        {
            var childCopy = CopyTree(ch.SceneObject, map, pairs);
            childCopy.Transform._parent = dt;
            dt._children.Add(childCopy.Transform);
        }
        return dst;
    }

    static void RepointFields(Component c, TemplateMap map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = CopyValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    static object CopyValue(object v, TemplateMap map)
    {
        switch (v)
        {
            case SceneObject or Component:
                return map.Map.TryGetValue(v, out var copy) ? copy : v;
            case ICopiedWithTemplate ct:
                return ct.CopyWith(map);
            case Delegate d:
                return RebindDelegate(d, map);
            case Array a:
            {
                var na = (Array)a.Clone();
                if (NeedsRemap(a.GetType().GetElementType()!))
                    for (var i = 0; i < na.Length; i++) { var e = na.GetValue(i); if (e != null) na.SetValue(CopyValue(e, map), i); }
                return na;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                var remap = NeedsRemap(v.GetType().GetGenericArguments()[0]);
                foreach (var e in list) nl.Add(remap && e != null ? CopyValue(e, map) : e);
                return nl;
            }
            default:
                // dictionaries and sets are copied; other objects (assets, records) are shared
                return HasCopyConstructor(v.GetType()) ? Activator.CreateInstance(v.GetType(), v)! : v;
        }
    }

    static bool HasCopyConstructor(Type t) => t.IsGenericType &&
        (t.GetGenericTypeDefinition() == typeof(Dictionary<,>) || t.GetGenericTypeDefinition() == typeof(HashSet<>));

    static bool NeedsRemap(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
        typeof(Delegate).IsAssignableFrom(t) || typeof(ICopiedWithTemplate).IsAssignableFrom(t) || t == typeof(object);

    static Delegate RebindDelegate(Delegate d, TemplateMap map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.Map.TryGetValue(p.Target, out var nt))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }

    /// The fields of a component type worth looking at: every reference-typed field declared by the
    /// game's classes (the engine's own bookkeeping in Component and Behaviour is reset instead).
    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
        return list.ToArray();
    });
}
