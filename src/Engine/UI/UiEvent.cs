using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillbrook.Engine.UI;

/// A list of listeners a widget calls (a button's click, a toggle's change). Listeners run in the
/// order they were added; one that throws is logged and the rest still run. Listeners added or
/// removed while the event runs take effect from the next call.
///
/// Copied by Instantiate: a listener whose target lies inside the copied tree (a method of a
/// component there, or a lambda that captured one) is bound to the copy's counterpart.
public sealed class UiEvent : ICopiedWithTemplate
{
    readonly ListenerList<Action> _listeners;

    public UiEvent() => _listeners = new ListenerList<Action>();
    UiEvent(ListenerList<Action> listeners) => _listeners = listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var all = _listeners.Snapshot();
        for (var i = 0; i < all.Length; i++)
        {
            try { all[i](); }
            catch (Exception e) { Log.Error($"listener {ListenerRebinder.Describe(all[i])} failed: {e}"); }
        }
    }

    object ICopiedWithTemplate.CopyWith(TemplateMap map) => new UiEvent(_listeners.CopyWith(map));
}

/// A <see cref="UiEvent"/> that passes a value (the new state of a toggle, a scroll position).
public sealed class UiEvent<T> : ICopiedWithTemplate
{
    readonly ListenerList<Action<T>> _listeners;

    public UiEvent() => _listeners = new ListenerList<Action<T>>();
    UiEvent(ListenerList<Action<T>> listeners) => _listeners = listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var all = _listeners.Snapshot();
        for (var i = 0; i < all.Length; i++)
        {
            try { all[i](value); }
            catch (Exception e) { Log.Error($"listener {ListenerRebinder.Describe(all[i])} failed: {e}"); }
        }
    }

    object ICopiedWithTemplate.CopyWith(TemplateMap map) => new UiEvent<T>(_listeners.CopyWith(map));
}

/// The listeners of an event, with a cached array so invoking does not allocate. The array is
/// made again when the listeners change (while a scene is built, as a rule), not at the next
/// invoke, so a button's first press in play costs nothing either.
sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate> _items = new(2);
    TDelegate[] _snapshot = [];

    public int Count => _items.Count;

    public void Add(TDelegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _items.Add(d);
        _snapshot = _items.ToArray();
    }

    public void Remove(TDelegate d)
    {
        // the last one added goes first, so adding twice and removing once leaves one
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(d)) continue;
            _items.RemoveAt(i);
            _snapshot = _items.ToArray();
            return;
        }
    }

    public void Clear()
    {
        if (_items.Count == 0) return;
        _items.Clear();
        _snapshot = [];
    }

    /// The listeners as they were when this was called; changes made while they run are kept
    /// for the next call.
    public TDelegate[] Snapshot() => _snapshot;

    public ListenerList<TDelegate> CopyWith(TemplateMap map)
    {
        var copy = new ListenerList<TDelegate>();
        foreach (var d in _items) copy.Add((TDelegate)ListenerRebinder.Rebind(d, map));
        return copy;
    }
}

/// Points listeners at the copy of a copied tree. Handles a method on a component or scene object
/// of the tree, and a lambda whose captured variables (or whose captured outer scopes) hold some.
static class ListenerRebinder
{
    static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Delegate Rebind(Delegate d, TemplateMap map)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            var rebound = new Delegate[parts.Length];
            for (var i = 0; i < parts.Length; i++) rebound[i] = Rebind(parts[i], map);
            return Delegate.Combine(rebound)!;
        }
        if (d.Target == null) return d;
        var target = RebindTarget(d.Target, map, depth: 0);
        return ReferenceEquals(target, d.Target) ? d : Delegate.CreateDelegate(d.GetType(), target, d.Method);
    }

    static object RebindTarget(object target, TemplateMap map, int depth)
    {
        if (target is SceneObject or Component) return map.Remap(target);
        if (depth > 4 || !IsClosure(target.GetType())) return target;
        object? copy = null;
        foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsValueType) continue;
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = RebindTarget(v, map, depth + 1);
            if (ReferenceEquals(nv, v)) continue;
            copy ??= CloneMethod.Invoke(target, null)!;
            f.SetValue(copy, nv);
        }
        return copy ?? target;
    }

    static bool IsClosure(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    public static string Describe(Delegate d) => $"{d.Method.DeclaringType?.Name}.{d.Method.Name}";
}
