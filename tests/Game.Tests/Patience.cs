namespace Quillbrook.Tests;

/// Waiting on a game whose clock the test steps by hand while threads and loopback servers answer
/// in real time.
public static class Patience
{
    /// Steps until the condition holds. A busy machine may answer slower than the frames run: once
    /// `frames` are spent, it goes on for up to 10 s of real time more.
    public static bool Until(Func<bool> condition, int frames, Action step)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames || watch.Elapsed.TotalSeconds < 10; i++)
        {
            if (condition()) return true;
            step();
        }
        return condition();
    }
}
