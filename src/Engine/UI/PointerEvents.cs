using System.Numerics;

namespace Quillbrook.Engine.UI;

/// Common base of the pointer handler interfaces, so "does anything here listen" is one check.
public interface IPointerHandler { }

public interface IPointerDownHandler : IPointerHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IPointerHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IPointerHandler { void OnPointerClick(PointerEventData e); }
/// Told at press time that a drag may follow (a scroll view stops its glide here).
public interface IPotentialDragHandler : IPointerHandler { void OnPotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IPointerHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IPointerHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IPointerHandler { void OnEndDrag(PointerEventData e); }

/// The pointer as handlers see it. One instance is reused for every event: read it, do not keep it.
public sealed class PointerEventData
{
    /// Where the pointer is now, in canvas units.
    public Vector2 Position { get; internal set; }
    /// Where the current press started.
    public Vector2 PressPosition { get; internal set; }
    /// Movement since the previous frame.
    public Vector2 Delta { get; internal set; }
    /// The object whose handlers took the press; null once the press turned into a drag elsewhere.
    public SceneObject? PressedObject { get; internal set; }
    /// The object receiving drag events, while dragging.
    public SceneObject? DraggedObject { get; internal set; }
    /// The object of the raycastable graphic under the pointer.
    public SceneObject? HitObject { get; internal set; }
    public bool IsDragging { get; internal set; }
}

/// Turns the raw pointer into widget events. The frame loop calls <see cref="Process"/> before the
/// scene updates, with the draw list of the frame before: presses land on what the player saw.
///
/// A press goes to the nearest object, from the graphic hit upwards, with a live down, up or click
/// handler. A release over that same object clicks it. When the pointer moves further than
/// <see cref="DragThreshold"/> and some object above the hit handles drags, the press becomes a
/// drag there: the pressed object is released without a click. Disabled or destroyed handlers,
/// inactive objects and handlers under a non-interactable group are skipped.
public sealed class PointerEventSystem
{
    /// The event system of a scene, made on first use and kept in its services.
    public static PointerEventSystem For(Scene scene) => scene.Services.GetOrAdd(static () => new PointerEventSystem());

    /// The event system of the current scene.
    public static PointerEventSystem Current => For(Scene.Current);

    readonly PointerEventData _data = new();
    bool _pressing;
    bool _dragging;
    bool _hasLast;
    Vector2 _last;
    SceneObject? _press;
    SceneObject? _dragTarget;

    /// Canvas units the pointer must travel before a press becomes a drag.
    public float DragThreshold = 12f;

    /// The pointer is over a raycastable graphic with a live handler on it or above it. Gameplay
    /// checks this to ignore presses that land on buttons.
    public bool IsPointerOverUi { get; private set; }
    public bool IsPressing => _pressing;
    public bool IsDragging => _dragging;
    /// The object holding the current press, if any.
    public SceneObject? PressedObject => _press;
    public SceneObject? DraggedObject => _dragging ? _dragTarget : null;
    /// The object of the raycastable graphic under the pointer this frame.
    public SceneObject? HitObject => _data.HitObject;

    /// Whether this frame's input presses or releases, so that `Process` needs the draw list.
    public bool NeedsDrawList(InputState input) => input.PointerDown || (_pressing && (input.PointerUp || !input.PointerHeld));

    /// Without a list (see `NeedsDrawList`) the pointer is over nothing this frame.
    public void Process(InputState input, DrawList? list)
    {
        var pos = input.PointerPosition;
        _data.Delta = _hasLast ? pos - _last : Vector2.Zero;
        _data.Position = pos;
        _last = pos;
        _hasLast = true;

        var hit = list != null ? HitAt(list, pos) : null;
        _data.HitObject = hit;
        IsPointerOverUi = hit != null && NearestWith<IPointerHandler>(hit) != null;

        if (_pressing)
        {
            Move();
            // a release and a new press can arrive in the same frame; the old press ends first
            if (input.PointerUp || !input.PointerHeld) Release(hit);
        }
        if (input.PointerDown)
        {
            Press(hit, pos);
            if (!input.PointerHeld) Release(hit);
        }
    }

    /// Ends the current press without a click (focus lost, a modal opened over it).
    public void Cancel()
    {
        if (!_pressing) return;
        if (_press != null) Send(_press, SendUp);
        if (_dragging && _dragTarget != null) Send(_dragTarget, SendEndDrag);
        Reset();
    }

    void Press(SceneObject? hit, Vector2 pos)
    {
        _pressing = true;
        _dragging = false;
        _data.PressPosition = pos;
        _data.IsDragging = false;
        _press = hit != null ? PressTarget(hit) : null;
        _dragTarget = hit != null ? NearestWith<IDragHandler>(hit) : null;
        _data.PressedObject = _press;
        _data.DraggedObject = null;
        if (_dragTarget != null) Send(_dragTarget, SendPotentialDrag);
        if (_press != null) Send(_press, SendDown);
    }

    void Move()
    {
        if (!_dragging && _dragTarget != null &&
            Vector2.DistanceSquared(_data.Position, _data.PressPosition) > DragThreshold * DragThreshold)
        {
            if (!HasLive<IDragHandler>(_dragTarget)) { _dragTarget = null; return; }
            _dragging = true;
            _data.IsDragging = true;
            _data.DraggedObject = _dragTarget;
            // the press moved on to something that scrolls: let go of the pressed widget, no click
            if (_press != null && _press != _dragTarget)
            {
                Send(_press, SendUp);
                _press = null;
                _data.PressedObject = null;
            }
            Send(_dragTarget, SendBeginDrag);
            Send(_dragTarget, SendDrag);
            return;
        }
        if (_dragging && _dragTarget != null && _data.Delta != Vector2.Zero) Send(_dragTarget, SendDrag);
    }

    void Release(SceneObject? hit)
    {
        var press = _press;
        if (press != null)
        {
            Send(press, SendUp);
            if (!_dragging && hit != null && PressTarget(hit) == press) Send(press, SendClick);
        }
        if (_dragging && _dragTarget != null) Send(_dragTarget, SendEndDrag);
        Reset();
    }

    void Reset()
    {
        _pressing = false;
        _dragging = false;
        _press = null;
        _dragTarget = null;
        _data.IsDragging = false;
        _data.PressedObject = null;
        _data.DraggedObject = null;
    }

    static SceneObject? HitAt(DrawList list, Vector2 pos)
    {
        var i = list.HitTest(pos);
        if (i < 0) return null;
        var g = list.Items[i].Graphic;
        // The list is a frame old. What the player saw on top takes the press; if it has gone or
        // stopped catching the pointer since, the press lands nowhere rather than on something
        // behind it that was not visible to aim at.
        if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget) return null;
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (var k = 0; k < comps.Count; k++)
                if (comps[k] is CanvasGroup { IsActiveAndEnabled: true } cg && (!cg.BlocksRaycasts || !cg.Interactable)) return null;
        }
        return g.SceneObject;
    }

    static SceneObject? PressTarget(SceneObject from)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (HasLive<IPointerDownHandler>(o) || HasLive<IPointerClickHandler>(o) || HasLive<IPointerUpHandler>(o)) return o;
        }
        return null;
    }

    static SceneObject? NearestWith<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
            if (HasLive<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool HasLive<T>(SceneObject o) where T : class
    {
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    /// Whether a handler may hear events now.
    internal static bool IsLive(Component c)
    {
        if (c.IsDestroyed) return false;
        if (c is Behaviour b ? !b.IsActiveAndEnabled : !c.SceneObject.ActiveInHierarchy) return false;
        return !IsBlockedByGroup(c.SceneObject);
    }

    /// Whether a non-interactable group sits on the object or above it.
    public static bool IsBlockedByGroup(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false }) return true;
        }
        return false;
    }

    void Send(SceneObject target, Action<Component, PointerEventData> call)
    {
        var comps = target._components;
        // by index: a handler may add or remove components while it runs
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!IsLive(c)) continue;
            try { call(c, _data); }
            catch (Exception e) { Log.Error($"pointer handler {c} failed: {e}"); }
        }
    }

    static readonly Action<Component, PointerEventData> SendDown = static (c, e) => (c as IPointerDownHandler)?.OnPointerDown(e);
    static readonly Action<Component, PointerEventData> SendUp = static (c, e) => (c as IPointerUpHandler)?.OnPointerUp(e);
    static readonly Action<Component, PointerEventData> SendClick = static (c, e) => (c as IPointerClickHandler)?.OnPointerClick(e);
    static readonly Action<Component, PointerEventData> SendPotentialDrag = static (c, e) => (c as IPotentialDragHandler)?.OnPotentialDrag(e);
    static readonly Action<Component, PointerEventData> SendBeginDrag = static (c, e) => (c as IBeginDragHandler)?.OnBeginDrag(e);
    static readonly Action<Component, PointerEventData> SendDrag = static (c, e) => (c as IDragHandler)?.OnDrag(e);
    static readonly Action<Component, PointerEventData> SendEndDrag = static (c, e) => (c as IEndDragHandler)?.OnEndDrag(e);
}
