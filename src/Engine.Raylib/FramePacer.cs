using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// Keeps the window's frames at the game's rate whether a frame was drawn or not, and measures
/// the step between frames (raylib's own frame time only counts frames drawn through it).
/// Deadlines follow each other at the frame period, so oversleeping a little never adds up; a
/// frame that ran late starts the count again from where it ended rather than hurrying after.
internal sealed class FramePacer
{
    long _last, _next;

    public int FrameRate;

    /// Seconds since the previous frame began (0 for the first); call as a frame begins.
    public double Step()
    {
        var now = Stopwatch.GetTimestamp();
        var step = _last == 0 ? 0 : (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        return step;
    }

    /// Sleeps until the next frame is due.
    public void Wait()
    {
        if (FrameRate <= 0) { _next = 0; return; }
        var period = Stopwatch.Frequency / FrameRate;
        var now = Stopwatch.GetTimestamp();
        // the first frame is due one period after the frame that began last
        if (_next == 0) _next = _last + period;
        if (now >= _next) { _next = now + period; return; }
        SleepFor((_next - now) / (double)Stopwatch.Frequency);
        _next += period;
    }

    static void SleepFor(double seconds)
    {
        if (!OperatingSystem.IsLinux()) { Raylib.WaitTime(seconds); return; }
        // an absolute deadline on the monotonic clock: a signal that wakes us early sleeps again
        // to the same moment, and no time is spent spinning
        if (clock_gettime(CLOCK_MONOTONIC, out var ts) != 0) { Raylib.WaitTime(seconds); return; }
        var ns = ts.Nsec + (long)(seconds * 1e9);
        var until = new Timespec { Sec = ts.Sec + ns / 1_000_000_000, Nsec = ns % 1_000_000_000 };
        while (clock_nanosleep(CLOCK_MONOTONIC, TIMER_ABSTIME, in until, IntPtr.Zero) == EINTR) { }
    }

    const int CLOCK_MONOTONIC = 1, TIMER_ABSTIME = 1, EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Sec; public long Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int clock_gettime(int clock, out Timespec ts);

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    static extern int clock_nanosleep(int clock, int flags, in Timespec request, IntPtr remain);
}
