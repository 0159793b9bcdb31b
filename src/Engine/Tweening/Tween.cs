namespace Quillbrook.Engine.Tweening;

/// What a looping tween does when a loop ends: start over, play back the other way, or carry on
/// from where it got to (a spinner that keeps turning, a counter that keeps climbing).
public enum LoopType { Restart, Yoyo, Incremental }

/// One animation of a value. Its value is a pure function of the time it has played, so the same
/// steps always give the same result. Made by the extension methods in <see cref="TweenExtensions"/>
/// and the helpers on <see cref="Tweens"/>; runs on the scene's <see cref="TweenManager"/> from the
/// next tween step on. Setters return the tween so they chain.
public abstract class Tween
{
    // frame times are floats, so sums of them miss round numbers by a hair; treat that as reached
    internal const double Epsilon = 1e-5;

    internal TweenManager? _manager;
    internal bool _active = true;

    object? _target;
    object? _id;
    /// The component whose value this tween writes; a destroyed one ends the tween quietly.
    private protected object? _subject;
    float _duration;
    float _delay;
    double _delayLeft;
    double _elapsed;
    int _loops = 1;
    LoopType _loopType;
    private protected Ease _ease = Ease.OutQuad;
    bool _unscaled, _paused, _started;
    int _generation;
    Action? _onStart, _onUpdate, _onComplete, _onKill;

    bool _recyclable;

    private protected Tween(float duration, object? subject) => Reset(duration, subject);

    /// A new tween's state: made, or a spare object taken up again by its manager.
    private protected void Reset(float duration, object? subject)
    {
        _manager = null;
        _active = true;
        _duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        _subject = subject;
        _target = subject;
        _id = null;
        _delay = 0f;
        _delayLeft = 0;
        _elapsed = 0;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = Ease.OutQuad;
        _unscaled = _paused = _started = false;
        _generation++;
        _onStart = _onUpdate = _onComplete = _onKill = null;
        _recyclable = false;
    }

    /// An ended spare lets go of what it animated and of its callbacks.
    private protected void Forget()
    {
        _subject = _target = _id = null;
        _onStart = _onUpdate = _onComplete = _onKill = null;
    }

    // ---- state -------------------------------------------------------------------------------

    /// Still running or waiting: not finished and not killed.
    public bool IsActive => _active;
    /// Active and not paused (waiting out its delay counts as playing).
    public bool IsPlaying => _active && !_paused;
    /// Past its delay: the start values were read and OnStart ran.
    public bool HasStarted => _started;
    /// Seconds played after the delay, over all loops so far.
    public float Elapsed => (float)_elapsed;
    /// Seconds of one loop.
    public float Duration => _duration;
    /// Seconds of all loops together; infinity when it loops forever.
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;
    public float Delay => _delay;
    /// Number of loops; -1 for endless.
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    public bool IsUnscaled => _unscaled;
    public object? Target => _target;
    public object? Id => _id;

    // ---- setup ---------------------------------------------------------------------------------

    /// Waits this many seconds before starting (and again on Restart).
    public Tween SetDelay(float seconds)
    {
        _delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        if (!_started) _delayLeft = _delay;
        return this;
    }

    public Tween SetEase(Ease ease) { _ease = ease; return this; }

    /// Number of loops (0 counts as 1, any negative number loops forever).
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// Runs on real time, so it keeps moving while the game's time scale is 0 (paused windows).
    public Tween SetUnscaled(bool unscaled = true) { _unscaled = unscaled; return this; }
    /// A key for <see cref="TweenManager.Kill"/> and <see cref="TweenManager.IsTweening"/>.
    public Tween SetId(object? id) { _id = id; return this; }
    /// Once the tween has ended, its manager may use the same object for a later tween of its
    /// kind, so animations made again and again (a brick's moves, a window's transition) allocate
    /// nothing. Only for a tween set up in one statement whose handle nobody keeps: after its end
    /// the handle may stand for another tween.
    public Tween SetRecyclable() { _recyclable = true; return this; }
    internal bool IsRecyclable => _recyclable;

    /// What the tween belongs to for Kill and IsTweening, in place of the thing it animates.
    /// A destroyed scene object or component given here also ends the tween.
    public Tween SetTarget(object? target) { _target = target; return this; }

    // each callback slot holds one action; setting it again replaces it

    /// Once, when the delay is over, just before the start values are read.
    public Tween OnStart(Action? action) { _onStart = action; return this; }
    /// After every change of the value.
    public Tween OnUpdate(Action? action) { _onUpdate = action; return this; }
    /// Once, after the last loop's final value was applied (or on Complete).
    public Tween OnComplete(Action? action) { _onComplete = action; return this; }
    /// Last of all, when the tween finishes, is killed, or its target goes away.
    public Tween OnKill(Action? action) { _onKill = action; return this; }

    // ---- controls --------------------------------------------------------------------------------

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// Stops the tween. With complete, it first jumps to its end value and runs OnComplete.
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete) Complete();
        else Deactivate();
    }

    /// Jumps to the end value, runs OnComplete and ends. An endless tween ends where its current
    /// loop would end.
    public void Complete()
    {
        if (!_active) return;
        if (!Begin()) return;
        if (_loops > 0) { _elapsed = TotalDuration; Render(); return; }
        var loop = _duration > 0f ? (long)Math.Floor(_elapsed / _duration) : 0;
        if (!ApplyAt(loop, _duration)) return;
        Invoke(_onUpdate);
        if (_active) Finish();
    }

    /// Back to the beginning, delay included, and playing. OnStart does not run again and the start
    /// values read the first time are kept. Does nothing once the tween has ended.
    public void Restart()
    {
        if (!_active) return;
        _generation++;
        _paused = false;
        _elapsed = 0;
        _delayLeft = _delay;
        if (_started) Render();
    }

    /// Jumps to a time after the delay (over all loops) and applies the value there; reaching the
    /// end of a finite tween completes it. Pausing is kept as it is.
    public void Goto(float time)
    {
        if (!_active) return;
        if (!Begin()) return;
        var t = Math.Max(0.0, float.IsNaN(time) ? 0.0 : time);
        if (_loops > 0) t = Math.Min(t, TotalDuration);
        _elapsed = t;
        Render();
    }

    // ---- stepping ----------------------------------------------------------------------------------

    internal void Step(GameClock clock)
    {
        if (!_active) return;
        // checked even while paused, so a paused tween of a removed component does not linger
        if (IsGone(_target) || IsGone(_subject)) { Deactivate(); return; }
        if (_paused) return;
        double dt = _unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (_delayLeft > 0)
        {
            if (_delayLeft - dt > Epsilon) { _delayLeft -= dt; return; }
            dt = Math.Max(0.0, dt - _delayLeft);
            _delayLeft = 0;
        }
        if (!_started)
        {
            if (!Begin()) return;
        }
        else if (dt <= 0) return; // nothing moved, so leave the value alone (time scale 0)
        _elapsed += dt;
        Render();
    }

    /// Starts the tween if it has not started: OnStart, then the start values are read.
    /// False when that ended it.
    bool Begin()
    {
        _delayLeft = 0;
        if (_started) return _active;
        _started = true;
        Invoke(_onStart);
        if (!_active) return false;
        if (IsGone(_target) || IsGone(_subject)) { Deactivate(); return false; }
        try { Capture(); }
        catch (Exception e) { Fail(e); return false; }
        return _active;
    }

    /// Applies the value at the current time, then finishes if that was the end.
    void Render()
    {
        var ends = _loops > 0 && _elapsed >= TotalDuration - Epsilon;
        if (ends) _elapsed = TotalDuration;
        long loop; double local;
        if (_duration <= 0f) { loop = _loops > 0 ? _loops - 1 : 0; local = 0; }
        else if (ends) { loop = _loops - 1; local = _duration; }
        else
        {
            loop = (long)Math.Floor(_elapsed / _duration);
            local = _elapsed - loop * (double)_duration;
        }
        if (!ApplyAt(loop, local)) return;
        Invoke(_onUpdate);
        if (ends && _active) Finish();
    }

    bool ApplyAt(long loop, double local)
    {
        var s = _duration > 0f ? (float)(local / _duration) : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) s = 1f - s;
        var eased = Easing.Evaluate(_ease, s);
        try { Apply(eased, _loopType == LoopType.Incremental ? loop : 0); }
        catch (Exception e) { Fail(e); return false; }
        return _active;
    }

    void Finish()
    {
        var generation = _generation;
        Finished();
        if (!_active || generation != _generation) return;
        Invoke(_onComplete);
        // OnComplete may have restarted it to run again
        if (!_active || generation != _generation) return;
        Deactivate();
    }

    internal void Deactivate()
    {
        if (!_active) return;
        _active = false;
        _manager?.Deactivated();
        Invoke(_onKill);
    }

    void Fail(Exception e)
    {
        Log.Error($"tween on {_target ?? "(no target)"} failed and was killed: {e}");
        Deactivate();
    }

    private protected static void Invoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"tween callback failed: {e}"); }
    }

    static bool IsGone(object? o) => o switch
    {
        Component c => c.IsDestroyed,
        SceneObject so => so.IsDestroyed,
        _ => false,
    };

    // ---- matching -------------------------------------------------------------------------------

    /// Whether a Kill/IsTweening key names this tween: its target, its id, or the scene object
    /// that owns its target component.
    internal bool BelongsTo(object key)
    {
        if (ReferenceEquals(key, _target)) return true;
        if (_id != null && _id.Equals(key)) return true;
        return key is SceneObject so && _target is Component c && c._object == so;
    }

    internal bool LiesUnder(SceneObject root) => IsUnder(_target, root) || IsUnder(_subject, root);

    static bool IsUnder(object? o, SceneObject root) => o switch
    {
        Component { _object: { } owner } => owner.Transform.IsChildOf(root.Transform),
        SceneObject so => so.Transform.IsChildOf(root.Transform),
        _ => false,
    };

    // ---- what each kind does -------------------------------------------------------------------------

    /// Reads the start values from the animated thing.
    private protected virtual void Capture() { }

    /// Writes the value for an eased progress (exactly 0 at the start and 1 at the end). The loop
    /// number is given for incremental loops (0 otherwise), each of which adds one whole change.
    private protected abstract void Apply(float eased, long loop);

    /// Just before OnComplete, for kinds with work of their own at the end.
    private protected virtual void Finished() { }

    /// For a tween of a transform's scale: the transform and the largest scale on any axis it
    /// takes it to while it runs, overshoot and all its loops included.
    internal virtual bool ScaleReach(out Transform? transform, out float reach)
    {
        transform = null;
        reach = 0f;
        return false;
    }

    /// How far past the start the value gets, in whole changes from the start to the end: the
    /// ease's overshoot either way, and for incremental loops one more change per loop (an endless
    /// one, as far as its next loop takes it).
    private protected (float low, float high) Reach()
    {
        var (low, high) = Easing.Range(_ease);
        if (_loopType != LoopType.Incremental) return (low, high);
        var loops = _loops > 0 ? _loops : (_duration > 0f ? (long)Math.Floor(_elapsed / _duration) : 0) + 1;
        return (low, high + loops - 1);
    }
}
