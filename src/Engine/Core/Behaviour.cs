namespace Quillbrook.Engine;

/// A component with a lifecycle: Awake when its object first becomes live, OnEnable/OnDisable with
/// activation, Start before its first Update, Update and LateUpdate each frame, OnDestroy at the end,
/// and the application's focus, pause and quit notifications.
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken, _started, _isEnabledNow, _destroyCalled;

    /// The behaviour's own switch; it only runs while this is on and its object is active in the hierarchy.
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.Scene?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _isEnabledNow;

    internal override void ResetEngineState()
    {
        _awoken = _started = _isEnabledNow = _destroyCalled = false;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // the scene calls these; game code overrides the protected methods above
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallQuit() => OnApplicationQuit();

    /// Starts a routine owned by this behaviour; it stops when the object is deactivated or destroyed.
    public Routine StartRoutine(System.Collections.IEnumerator routine, string? name = null) =>
        Scene.Current.Routines.Start(routine, this, name);

    /// Starts a routine from a method by name, so it can later be stopped by that name.
    public Routine StartRoutine(string name, System.Collections.IEnumerator routine) => StartRoutine(routine, name);

    public void StopRoutine(Routine? routine) { if (routine != null) Scene.Current.Routines.Stop(routine); }
    public void StopRoutine(string name) => Scene.Current.Routines.Stop(this, name);
    public void StopAllRoutines() => Scene.Current.Routines.StopAll(this);

    /// Calls a method of this behaviour after a delay of game time.
    public void Invoke(Action action, float delay) => StartRoutine(Wait.After(delay, action));
}
