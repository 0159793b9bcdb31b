using System.Numerics;
namespace Quillbrook.Engine.Tweening;

/// Runs the scene's tweens once per frame, after the routines. Finished and killed tweens leave
/// the list during that step; tweens made while it runs (in a tween's callback) start with the
/// next one. Stepping allocates nothing.
public sealed class TweenManager
{
    readonly GameClock _clock;
    readonly List<Tween> _tweens = new(128);
    int _active;

    public TweenManager(GameClock clock) => _clock = clock;

    /// Tweens that are still running, paused or waiting out their delay.
    public int Count => _active;

    // ended tweens that allowed it (SetRecyclable), kept for the next tween of their kind
    readonly Stack<VectorTween> _spareVectors = new(64);
    readonly Stack<FloatTween> _spareFloats = new(64);

    internal VectorTween Vector(Transform t, VectorChannel channel, Vector3 to, Axes axes, float duration)
    {
        var tween = _spareVectors.TryPop(out var spare) ? spare.Reuse(t, channel, to, axes, duration) : new VectorTween(t, channel, to, axes, duration);
        Add(tween);
        return tween;
    }

    internal FloatTween Float(Component c, FloatChannel channel, float to, float duration)
    {
        var tween = _spareFloats.TryPop(out var spare) ? spare.Reuse(c, channel, to, duration) : new FloatTween(c, channel, to, duration);
        Add(tween);
        return tween;
    }

    // only here, as an ended tween leaves the list: nothing can step it or call back from it any more
    void Spare(Tween t)
    {
        switch (t)
        {
            case VectorTween v: v.Spare(); _spareVectors.Push(v); break;
            case FloatTween f: f.Spare(); _spareFloats.Push(f); break;
        }
    }

    internal void Add(Tween t)
    {
        t._manager = this;
        _tweens.Add(t);
        _active++;
    }

    internal void Deactivated() => _active--;

    internal void Update()
    {
        // only those that were here when the step began; callbacks may add more behind them
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t._active) t.Step(_clock);
        }
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t._active) _tweens[kept++] = t;
            else if (t.IsRecyclable) Spare(t);
        }
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// Kills every tween of a target (or with that id). A scene object also stands for its transform
    /// and components. With complete, each first jumps to its end and runs OnComplete.
    /// Returns how many were killed.
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        var killed = 0;
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t._active || !t.BelongsTo(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t._active) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// Whether the target (or id) has a tween that is running, paused or waiting out its delay.
    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t._active && t.BelongsTo(target)) return true;
        }
        return false;
    }

    /// The largest scale each transform with a running (or waiting) scale tween is taken to by
    /// them, the larger of its x and y, for painting what it shows at that size ahead.
    public void ScaleReaches(Dictionary<Transform, float> into)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || !t.ScaleReach(out var transform, out var reach) || transform == null) continue;
            into[transform] = MathF.Max(reach, into.GetValueOrDefault(transform));
        }
    }

    /// An object is being destroyed: its tweens and those of everything under it end, without
    /// OnComplete (OnKill still runs).
    internal void KillTargetsUnder(SceneObject root)
    {
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t._active && t.LiesUnder(root)) t.Deactivate();
        }
    }
}
