using System.Collections;

namespace Quillbrook.Engine;

/// What a routine can yield. Yielding null waits one frame; yielding another IEnumerator runs it to
/// its end first; yielding a Routine waits until that routine ends.
public abstract class WaitInstruction
{
    internal abstract void Begin(GameClock clock);
    internal abstract bool Done(GameClock clock, bool endOfFrame);
}

public static class Wait
{
    public static WaitInstruction Seconds(float seconds) => new GameSeconds(seconds);
    public static WaitInstruction RealSeconds(float seconds) => new RealSecondsWait(seconds);
    public static readonly WaitInstruction EndOfFrame = new EndOfFrameWait();
    public static WaitInstruction Until(Func<bool> condition) => new UntilWait(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new UntilWait(condition, false);

    /// A routine that waits some game time and then runs the action.
    public static IEnumerator After(float seconds, Action action)
    {
        yield return Seconds(seconds);
        action();
    }

    // waits always span at least one frame, so a wait of 0 resumes on the next one; the
    // microsecond of slack keeps float durations from missing their frame by a rounding error
    sealed class GameSeconds(float seconds) : WaitInstruction
    {
        double _until; int _frame;
        internal override void Begin(GameClock c) { _until = c.Time + seconds; _frame = c.FrameCount; }
        internal override bool Done(GameClock c, bool eof) => !eof && c.FrameCount > _frame && c.Time >= _until - 1e-6;
    }

    sealed class RealSecondsWait(float seconds) : WaitInstruction
    {
        double _until; int _frame;
        internal override void Begin(GameClock c) { _until = c.RealTime + seconds; _frame = c.FrameCount; }
        internal override bool Done(GameClock c, bool eof) => !eof && c.FrameCount > _frame && c.RealTime >= _until - 1e-6;
    }

    sealed class EndOfFrameWait : WaitInstruction
    {
        internal override void Begin(GameClock c) { }
        internal override bool Done(GameClock c, bool eof) => eof;
    }

    sealed class UntilWait(Func<bool> condition, bool until) : WaitInstruction
    {
        internal override void Begin(GameClock c) { }
        internal override bool Done(GameClock c, bool eof) => !eof && condition() == until;
    }
}
