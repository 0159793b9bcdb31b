/*
 * Runs iterators as cooperative routines on the game's clock. Start advances a new one at once;
 * later Step and StepEndOfFrame go through the shared list, stop routines whose owner is destroyed
 * or inactive, ask Ready whether the wait is over and let Advance run to the next one. Stopping
 * only marks a routine, and the end of a pass takes it off the list.
 */
using System.Collections;

namespace Quillbrook.Engine;

/// A running routine: an iterator stepped once per frame until it ends or is stopped.
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top; the routine is over when none is left.
    /// </summary>
    internal readonly Stack<IEnumerator> _stack = new();
    internal object? _waiting;
    internal int _lastFrame = -1;

    public string? Name { get; }
    public Behaviour? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(IEnumerator body, Behaviour? owner, string? name)
    {
        _stack.Push(body);
        Owner = owner;
        Name = name;
    }
}

/// Steps routines after the updates of each frame, and the end-of-frame waits after drawing.
public sealed class RoutineRunner
{
    readonly GameClock _clock;
    readonly List<Routine> _running = new();

    public RoutineRunner(GameClock clock) => _clock = clock;

    public int Count => _running.Count;

    /// Starts a routine; it runs up to its first wait at once.
    public Routine Start(IEnumerator body, Behaviour? owner = null, string? name = null)
    {
        var r = new Routine(body, owner, name);
        _running.Add(r);
        Advance(r, false);
        return r;
    }

    /// <summary>
    /// Leaves the list alone, so it may be called while the list is being walked.
    /// </summary>
    public void Stop(Routine r)
    {
        r.IsRunning = false;
        r._stack.Clear();
    }

    public void Stop(Behaviour owner, string name)
    {
        foreach (var r in _running) if (r.IsRunning && r.Owner == owner && r.Name == name) Stop(r);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _running) if (r.Owner == owner) Stop(r);
    }

    public void StopAll()
    {
        foreach (var r in _running) Stop(r);
    }

    /// Some running routine waits for the end of the frame.
    internal bool HasEndOfFrameWaits
    {
        get
        {
            for (var i = 0; i < _running.Count; i++)
                if (_running[i] is { IsRunning: true } r && ReferenceEquals(r._waiting, Wait.EndOfFrame)) return true;
            return false;
        }
    }

    internal void Step() => StepAll(false);
    internal void StepEndOfFrame() => StepAll(true);

    void StepAll(bool endOfFrame)
    {
        // routines started during this pass were already advanced once by Start
        var n = _running.Count;
        // Indexes stay valid because routines begun meanwhile go on the end and removal waits
        // until the loop is done.
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            // An inactive owner ends its routines for good; they do not resume when it is switched
            // on again.
            if (r.Owner != null && (r.Owner.IsDestroyed || r.Owner._object?.ActiveInHierarchy != true)) { Stop(r); continue; }
            // Keeps a routine started earlier this frame from moving twice; the end-of-frame pass
            // is exempt, since its routines may have moved this frame already.
            if (r._lastFrame == _clock.FrameCount && !endOfFrame) continue;
            if (!Ready(r, endOfFrame)) continue;
            Advance(r, endOfFrame);
        }
        _running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// Null or an unknown object waits for the next ordinary step. A routine waited on counts as
    /// over when stopped too; if it ends earlier in the same pass, the waiter goes on in that pass.
    /// </summary>
    bool Ready(Routine r, bool endOfFrame) => r._waiting switch
    {
        null => !endOfFrame,
        WaitInstruction w => w.Done(_clock, endOfFrame),
        Routine other => !endOfFrame && !other.IsRunning,
        _ => !endOfFrame,
    };

    void Advance(Routine r, bool endOfFrame)
    {
        r._waiting = null;
        r._lastFrame = _clock.FrameCount;
        while (r.IsRunning && r._stack.Count > 0)
        {
            var top = r._stack.Peek();
            bool moved;
            // A failure ends the whole routine, outer iterators included, while the other routines
            // keep running.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine {r.Name ?? top.GetType().Name} of {r.Owner?.ToString() ?? "(none)"} failed: {e}");
                Stop(r);
                return;
            }
            // The outer iterator goes on in the same call, so a finished nested one costs no extra
            // frame.
            if (!moved) { r._stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r._stack.Push(nested);
                    continue;
                case WaitInstruction w:
                    w.Begin(_clock);
                    r._waiting = w;
                    return;
                default:
                    r._waiting = top.Current;
                    return;
            }
        }
        if (r._stack.Count == 0) r.IsRunning = false;
    }
}
