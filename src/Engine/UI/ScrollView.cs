using System.Numerics;

namespace Quillbrook.Engine.UI;

public enum ScrollMovement
{
    /// Content may be pulled past an edge with growing resistance and springs back on release.
    Elastic,
    /// Content stops hard at the edges.
    Clamped,
    /// No edges at all.
    Unrestricted,
}

/// Scrolls a content rectangle inside a viewport: put it on the viewport object (with a RectMask
/// and a raycastable graphic to catch drags on empty space) and point <see cref="Content"/> at a
/// child. Dragging moves the content; after a release it glides and slows down; content smaller than
/// the viewport sits at the top (vertical) or left (horizontal) edge. Runs on real time.
public sealed class ScrollView : Behaviour, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? Content;
    public bool Horizontal;
    public bool Vertical = true;
    public ScrollMovement Movement = ScrollMovement.Elastic;
    /// Seconds, roughly, the content takes to spring back after being pulled past an edge.
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// Share of the glide speed kept after one second.
    public float DecelerationRate = 0.135f;

    /// Called with <see cref="NormalizedPosition"/> in the frame the content moved.
    public UiEvent<Vector2> OnValueChanged { get; } = new();
    // the event data passed here is reused by the event system: read it, do not keep it
    public UiEvent<PointerEventData> OnBeginDrag { get; } = new();
    public UiEvent<PointerEventData> OnDrag { get; } = new();
    public UiEvent<PointerEventData> OnEndDrag { get; } = new();

    Vector2 _velocity;
    bool _dragging;
    Vector2 _pointerStart, _contentStart;
    Vector2 _lastPosition;
    bool _hasLast;

    /// Glide speed in content-parent units per second.
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// 0..1 on each axis: x 0 shows the left edge and 1 the right; y 0 shows the bottom and 1 the top.
    /// Content that fits reads (0, 1). Setting it moves the content at once and stops any glide.
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return new Vector2(0f, 1f);
            var (vmin, vmax) = ViewBounds();
            var (cmin, cmax) = ContentBounds(Vector2.Zero);
            return new Vector2(AxisNormalized(vmin.X, vmax.X, cmin.X, cmax.X, 0f), AxisNormalized(vmin.Y, vmax.Y, cmin.Y, cmax.Y, 1f));
        }
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(1, value);
    }

    void IPotentialDragHandler.OnPotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _velocity = Vector2.Zero;
        _dragging = true;
        _pointerStart = ToContentParent(e.Position);
        _contentStart = ContentPosition;
        OnBeginDrag.Invoke(e);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var current = ContentPosition;
        var pos = _contentStart + (ToContentParent(e.Position) - _pointerStart);
        if (!Horizontal) pos.X = current.X;
        if (!Vertical) pos.Y = current.Y;
        var offset = CalculateOffset(pos - current);
        pos += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var (vmin, vmax) = ViewBounds();
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, vmax.X - vmin.X);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, vmax.Y - vmin.Y);
        }
        ContentPosition = pos;
        OnDrag.Invoke(e);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        OnEndDrag.Invoke(e);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        var dt = (SceneObject.Scene ?? Scene.Current).Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            if (!_dragging) Glide(dt);
            else if (Inertia && _hasLast)
            {
                // follow the drag's speed so a release keeps it
                var v = (ContentPosition - _lastPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
            }
        }
        var now = ContentPosition;
        if (_hasLast && now != _lastPosition) OnValueChanged.Invoke(NormalizedPosition);
        _lastPosition = now;
        _hasLast = true;
    }

    void Glide(float dt)
    {
        var offset = CalculateOffset(Vector2.Zero);
        // rounding leaves crumbs after a spring settles; they are not worth a move
        if (MathF.Abs(offset.X) < 1e-3f) offset.X = 0f;
        if (MathF.Abs(offset.Y) < 1e-3f) offset.Y = 0f;
        if (offset == Vector2.Zero && _velocity == Vector2.Zero) return;
        var start = ContentPosition;
        var pos = start;
        pos.X = GlideAxis(Horizontal, pos.X, offset.X, ref _velocity.X, dt);
        pos.Y = GlideAxis(Vertical, pos.Y, offset.Y, ref _velocity.Y, dt);
        if (Movement == ScrollMovement.Clamped) pos += CalculateOffset(pos - start);
        ContentPosition = pos;
    }

    float GlideAxis(bool enabled, float pos, float offset, ref float velocity, float dt)
    {
        if (!enabled) { velocity = 0f; return pos; }
        if (Movement == ScrollMovement.Elastic && offset != 0f)
        {
            var target = pos + offset;
            var p = SmoothDamp(pos, target, ref velocity, MathF.Max(Elasticity, 0.001f), dt);
            if (MathF.Abs(p - target) < 0.01f) { p = target; velocity = 0f; }
            return p;
        }
        if (!Inertia) { velocity = 0f; return pos; }
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < 1f) velocity = 0f;
        return pos + velocity * dt;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds(Vector2.Zero);
        var lo = axis == 0 ? vmin.X : vmin.Y;
        var hidden = axis == 0 ? (cmax.X - cmin.X) - (vmax.X - vmin.X) : (cmax.Y - cmin.Y) - (vmax.Y - vmin.Y);
        if (hidden <= 0f) return;
        var delta = lo - Mathf.Clamp01(value) * hidden - (axis == 0 ? cmin.X : cmin.Y);
        var pos = ContentPosition;
        if (axis == 0) { pos.X += delta; _velocity.X = 0f; }
        else { pos.Y += delta; _velocity.Y = 0f; }
        ContentPosition = pos;
    }

    static float AxisNormalized(float vmin, float vmax, float cmin, float cmax, float whenFits)
    {
        var hidden = (cmax - cmin) - (vmax - vmin);
        return hidden <= 1e-4f ? whenFits : Mathf.Clamp01((vmin - cmin) / hidden);
    }

    /// How far the content, moved by delta, must shift to sit inside the viewport's limits.
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (vmin, vmax) = ViewBounds();
        var (cmin, cmax) = ContentBounds(delta);
        return new Vector2(
            Horizontal ? AxisOffset(vmin.X, vmax.X, cmin.X, cmax.X, startAtMax: false) : 0f,
            Vertical ? AxisOffset(vmin.Y, vmax.Y, cmin.Y, cmax.Y, startAtMax: true) : 0f);
    }

    static float AxisOffset(float vmin, float vmax, float cmin, float cmax, bool startAtMax)
    {
        if (cmax - cmin <= vmax - vmin) return startAtMax ? vmax - cmax : vmin - cmin;
        if (cmin > vmin) return vmin - cmin;
        if (cmax < vmax) return vmax - cmax;
        return 0f;
    }

    /// The pull past an edge, damped: the further it goes, the harder it gets.
    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    // critically damped approach to a moving target
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    Vector2 ContentPosition
    {
        get { var p = Content!.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var t = Content!; t.LocalPosition = new Vector3(value, t.LocalPosition.Z); }
    }

    Vector2 ToContentParent(Vector2 canvas) => Content!.Parent is { } p ? p.InverseTransformPoint(canvas) : canvas;

    /// The viewport's rectangle in the space the content moves in.
    (Vector2 min, Vector2 max) ViewBounds()
    {
        var (lo, size) = DrawList.LocalRect(Transform);
        var parent = Content!.Parent;
        if (parent == Transform) return (lo, lo + size);
        var m = Transform.WorldMatrix;
        if (parent != null && Matrix3x2.Invert(parent.WorldMatrix, out var inv)) m *= inv;
        return Bounds(lo, lo + size, m);
    }

    (Vector2 min, Vector2 max) ContentBounds(Vector2 delta)
    {
        var c = Content!;
        var (lo, size) = DrawList.LocalRect(c);
        var (min, max) = Bounds(lo, lo + size, c.LocalMatrix);
        return (min + delta, max + delta);
    }

    static (Vector2 min, Vector2 max) Bounds(Vector2 lo, Vector2 hi, Matrix3x2 m)
    {
        var a = Vector2.Transform(lo, m);
        var b = Vector2.Transform(hi, m);
        var c = Vector2.Transform(new Vector2(lo.X, hi.Y), m);
        var d = Vector2.Transform(new Vector2(hi.X, lo.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
