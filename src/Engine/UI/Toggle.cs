namespace Quillbrook.Engine.UI;

/// An on/off switch. A click flips it; its checkmark shows while on. In a <see cref="ToggleGroup"/>
/// turning one on turns the others off.
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    Graphic? _checkmark;

    /// Shown while on.
    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    /// The box behind the checkmark; it takes the press and disabled tints.
    public Graphic? Background
    {
        get => TargetGraphic;
        set => TargetGraphic = value;
    }

    /// Called with the new value whenever it changes, unless set without notifying.
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            if (IsActiveAndEnabled) _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) JoinGroup();
        }
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected override void Awake() => ShowCheckmark();

    protected override void OnEnable()
    {
        JoinGroup();
        ShowCheckmark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    void JoinGroup()
    {
        if (_group == null) return;
        _group.Register(this);
        if (_isOn && _group.IsActiveAndEnabled) _group.TurnOthersOff(this, notify: true);
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var grouped = _group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled;
        // the only one on in a group that needs one stays on
        if (grouped && !value && !_group!.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (grouped && value) _group!.TurnOthersOff(this, notify);
        ShowCheckmark();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowCheckmark()
    {
        if (_checkmark != null && !_checkmark.IsDestroyed) _checkmark.Enabled = _isOn;
    }
}

/// Keeps at most one of its toggles on, and exactly one unless <see cref="AllowSwitchOff"/>.
/// Toggles join by setting their <see cref="Toggle.Group"/>; they count while enabled.
public class ToggleGroup : Behaviour
{
    List<Toggle> _toggles = new();

    /// Lets the player turn the last toggle off, leaving none on.
    public bool AllowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// The first toggle that is on, if any.
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle != null;

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles) if (t != except && t.IsOn) return true;
        return false;
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t != on && t.IsOn) t.Set(false, notify);
        }
    }

    /// Turns every toggle off, even when switching off is not allowed.
    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try { for (var i = 0; i < _toggles.Count; i++) _toggles[i].Set(false, notify); }
        finally { AllowSwitchOff = allow; }
    }

    protected override void Start() => EnsureValidState();

    /// One on (the first, if several are), unless switching off is allowed and none is.
    public void EnsureValidState()
    {
        var first = ActiveToggle;
        if (first == null)
        {
            if (!AllowSwitchOff && _toggles.Count > 0) _toggles[0].IsOn = true;
            return;
        }
        TurnOthersOff(first, notify: true);
    }

    protected internal override void OnCloned(Component original)
    {
        // the copy's toggles join it as they wake
        _toggles = new List<Toggle>();
    }
}
