using System.Numerics;

namespace Quillbrook.Engine.UI;

/// A widget that can be pressed: it scales down a little while held and springs back on release,
/// and tints its target graphic darker while pressed and grey while not interactable. The motion
/// runs on real time with plain per-frame easing, so it works while the game is paused.
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    enum Look { Normal, Pressed, Disabled }

    bool _interactable = true;
    bool _held;

    // press scale: a spring on a factor applied on top of whatever scale the object has
    float _factor = 1f, _factorVelocity;
    Vector3 _restScale, _writtenScale;

    // tint: the colour we replaced, and the one we wrote, so a colour the game sets meanwhile wins
    Look _look;
    Graphic? _tinted;
    Color _baseColor, _writtenColor;

    /// The graphic tinted by the press and disabled looks; none leaves colours alone.
    public Graphic? TargetGraphic;
    /// Scale while held, relative to the object's own scale.
    public float PressedScale = 0.94f;
    /// Spring stiffness and damping ratio of the press scale (below 1 overshoots a little).
    public float SpringStiffness = 900f;
    public float SpringDamping = 0.55f;
    /// Multiplied into the target graphic's colour while pressed.
    public Color PressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    /// Multiplied into the greyed colour while not interactable.
    public Color DisabledTint = new(0.9f, 0.9f, 0.9f, 0.7f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _held = false;
        }
    }

    /// Held down by the pointer right now.
    public bool IsPressed => _held;

    /// Interactable itself and not under a non-interactable group.
    public bool IsInteractable() => _interactable && !PointerEventSystem.IsBlockedByGroup(SceneObject);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) _held = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => _held = false;

    protected override void Update()
    {
        var scene = SceneObject.Scene ?? Scene.Current;
        // a press can be lost (a group switched off under it); never stay stuck down
        if (_held && (!scene.Input.PointerHeld || !IsInteractable())) _held = false;
        StepScale(scene.Clock.UnscaledDeltaTime);
        ApplyLook(!IsInteractable() ? Look.Disabled : _held ? Look.Pressed : Look.Normal);
    }

    protected override void OnDisable()
    {
        _held = false;
        _factorVelocity = 0f;
        SetFactor(1f);
        ApplyLook(Look.Normal);
    }

    void StepScale(float dt)
    {
        var target = _held ? PressedScale : 1f;
        if (_factor == target && _factorVelocity == 0f) return;
        dt = MathF.Min(dt, 0.1f);
        var f = _factor;
        var v = _factorVelocity;
        var k = SpringStiffness;
        var c = 2f * SpringDamping * MathF.Sqrt(k);
        // small fixed steps keep the spring stable whatever the frame time
        var steps = Math.Max(1, (int)MathF.Ceiling(dt / (1f / 240f)));
        var h = dt / steps;
        for (var i = 0; i < steps; i++)
        {
            v += (-(f - target) * k - v * c) * h;
            f += v * h;
        }
        if (MathF.Abs(f - target) < 1e-4f && MathF.Abs(v) < 1e-3f) { f = target; v = 0f; }
        _factorVelocity = v;
        SetFactor(f);
    }

    void SetFactor(float f)
    {
        var t = Transform;
        // a scale written by the game meanwhile is the object's own scale from now on
        var external = _factor == 1f || t.LocalScale != _writtenScale;
        if (f == _factor && !external) return;
        if (external) _restScale = t.LocalScale;
        if (f == 1f && _factor == 1f) { _writtenScale = t.LocalScale; return; }
        _factor = f;
        var s = f == 1f ? _restScale : new Vector3(_restScale.X * f, _restScale.Y * f, _restScale.Z);
        t.LocalScale = s;
        _writtenScale = s;
    }

    void ApplyLook(Look look)
    {
        if (look == _look && (look == Look.Normal || _tinted == TargetGraphic)) return;
        if (_tinted != null && !_tinted.IsDestroyed && _tinted.Color == _writtenColor) _tinted.Color = _baseColor;
        _tinted = null;
        _look = look;
        var g = TargetGraphic;
        if (g == null || look == Look.Normal) return;
        _baseColor = g.Color;
        _writtenColor = look == Look.Pressed ? _baseColor * PressedTint : Greyed(_baseColor) * DisabledTint;
        g.Color = _writtenColor;
        _tinted = g;
    }

    static Color Greyed(Color c)
    {
        var l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new Color(l, l, l, c.a);
    }

    protected internal override void OnCloned(Component original)
    {
        // a copy of a widget caught mid-press starts at rest
        if (original is not Selectable o) return;
        if (o._factor != 1f) Transform.LocalScale = o._restScale;
        if (o._tinted != null && o._tinted.Color == o._writtenColor && TargetGraphic != null && TargetGraphic != o._tinted)
            TargetGraphic.Color = o._baseColor;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        _held = false;
        _factor = 1f;
        _factorVelocity = 0f;
        _look = Look.Normal;
        _tinted = null;
    }
}
