using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// The simulated SDKs' own thread of work: jobs run one after another on a pool thread, never on
/// the game's main thread, in the order they were posted; timed jobs wait on the clock the scene
/// gives through `Pump`, so a manual clock in tests moves them exactly as it moves the game.
public sealed class SdkScheduler
{
    readonly object _gate = new();
    readonly Queue<Action> _ready = new();
    readonly List<(double due, long seq, Action job)> _timed = new();
    long _seq;
    double _now;
    double _nextDue = double.PositiveInfinity;
    bool _draining;
    readonly ManualResetEventSlim _idle = new(true);

    /// The latest time the clock reported.
    public double Now { get { lock (_gate) return _now; } }

    /// Runs the job on the worker as soon as the jobs before it are done.
    public void Post(Action job)
    {
        lock (_gate)
        {
            _ready.Enqueue(job);
            StartDrain();
        }
    }

    /// Runs the job on the worker once the clock has moved on by that many seconds.
    public void After(double seconds, Action job)
    {
        lock (_gate)
        {
            var due = _now + Math.Max(0, seconds);
            _timed.Add((due, _seq++, job));
            if (due < _nextDue) _nextDue = due;
        }
    }

    /// Moves the clock; jobs that are due go to the worker in order of their time.
    public void Pump(double now)
    {
        lock (_gate)
        {
            _now = now;
            if (now < _nextDue) return;
            _timed.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
            var n = 0;
            while (n < _timed.Count && _timed[n].due <= now) _ready.Enqueue(_timed[n++].job);
            _timed.RemoveRange(0, n);
            _nextDue = _timed.Count > 0 ? _timed[0].due : double.PositiveInfinity;
            if (n > 0) StartDrain();
        }
    }

    void StartDrain()
    {
        if (_draining) return;
        _draining = true;
        _idle.Reset();
        // the work runs in the poster's context, so it sees the same scene and log capture
        ThreadPool.QueueUserWorkItem(static s => ((SdkScheduler)s!).Drain(), this);
    }

    /// Waits until the worker has run every job handed to it, at most that long; true when it has.
    public bool WaitIdle(TimeSpan limit) => _idle.Wait(limit);

    void Drain()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                if (_ready.Count == 0)
                {
                    _draining = false;
                    _idle.Set();
                    return;
                }
                job = _ready.Dequeue();
            }
            try { job(); }
            catch (Exception e) { Log.Error("sdk worker: " + e); }
        }
    }
}
