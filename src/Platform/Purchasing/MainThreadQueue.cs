using System.Collections.Concurrent;
using Quillbrook.Engine;

namespace Quillbrook.Platform.Purchasing;

/// Hands work from the store's threads to the main thread: any thread posts, the main thread runs
/// what was posted, in order, once per frame.
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    /// Runs everything posted so far; work posted while it runs waits for the next pump.
    public void Pump()
    {
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error("store: a notification failed: " + e); }
        }
    }

    public bool IsEmpty => _queue.IsEmpty;
}
