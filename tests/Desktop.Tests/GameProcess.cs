/*
 * Launches the game through dotnet and lets a test act on it and observe it. The constructor
 * starts the process and keeps both output pipes drained, holding on to stderr for failure
 * messages. A test then waits with WaitForLog until the log file shows the state it needs, and
 * only then sends input or signals. Window finds the X window by process id, and QuickClick,
 * Minimise and Pixel look it up anew on each call. Dispose kills a game that is still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillbrook.Tests;

/// The real game running in its window (under the test script's virtual X screen), driven from
/// outside as a player or the system would: xdotool, signals, the window system's properties.
sealed partial class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _stderr = new();

    public string DataDir { get; }
    public string LogPath => Path.Combine(DataDir, "quillbrook.log");
    public int Id => _process.Id;

    public GameProcess(string dataDir, params string[] args)
    {
        DataDir = dataDir;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTests.Executable());
        foreach (var a in (string[])["--data-dir", dataDir, "--seed", "3", .. args]) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // The handler runs on another thread while a test may be reading Stderr, hence the shared
        // lock. A null Data marks the end of the stream.
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        // Standard output is thrown away but must still be read, or a full pipe would block the
        // game.
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    public string Log() => File.Exists(LogPath) ? ReadShared(LogPath) : "";

    static string ReadShared(string path)
    {
        // Sharing write and delete lets the log be read while the game still has it open.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }

    /// Waits until the game's log holds the line, that many times.
    public void WaitForLog(string text, int times = 1, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // The count covers the whole log, not just lines added since the call: to wait for a
        // second "game paused", pass times 2.
        while (Count(text) < times)
        {
            // The message is built even when the check passes, and ExitCode throws on a running
            // process, so HasExited is asked again inside it.
            Assert.False(_process.HasExited, $"the game ended (exit {(_process.HasExited ? _process.ExitCode : 0)}) before logging '{text}': {Stderr}");
            Assert.True(DateTime.UtcNow < until, $"no '{text}' (x{times}) in the log within {seconds} s:\n{Log()}");
            Thread.Sleep(100);
        }
    }

    public int Count(string text)
    {
        var log = Log();
        var n = 0;
        // Each search resumes after the whole match, so overlapping matches count once: "aaaa"
        // holds "aa" twice. The text must not be empty, as the search would then never advance.
        for (var at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// The game's window, once it is there.
    public string Window() => Xdotool("search", "--sync", "--pid", Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    /// Clicks as xdotool does: press and release at once, inside one frame of the game.
    public void QuickClick(int x, int y) => Xdotool("mousemove", "--window", Window(), x.ToString(), y.ToString(), "click", "1");

    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        return output;
    }

    /// <summary>
    /// The name goes to kill without its SIG prefix, as in "TERM". This returns when kill has
    /// ended, which can be before the game has; WaitForExit waits for that.
    /// </summary>
    public void Signal(string name)
    {
        using var p = Process.Start("kill", ["-s", name, Id.ToString()]);
        p.WaitForExit();
    }

    public int WaitForExit(int seconds = 30)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(true);
            Assert.Fail($"the game did not exit within {seconds} s:\n{Log()}");
        }
        // The timed wait can return before the output handlers have finished; this one also waits
        // for them, so Stderr is complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public TimeSpan CpuTime
    {
        // Process caches its figures, so without Refresh a second reading could repeat the first
        // and their difference would be zero.
        get { _process.Refresh(); return _process.TotalProcessorTime; }
    }

    /// What a window manager does when the player minimises the window: the window becomes iconic
    /// (its WM_STATE says so) and is unmapped.
    public void Minimise()
    {
        var window = (nuint)ulong.Parse(Window());
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            var wmState = XInternAtom(display, "WM_STATE", false);
            // WM_STATE holds a state and an icon window: 3 is iconic, 0 is no icon window. Xlib
            // takes format 32 data as C longs, hence long[] and a count of 2 items.
            long[] iconic = [3, 0];
            XChangeProperty(display, window, wmState, wmState, 32, 0, iconic, 2);
            XUnmapWindow(display, window);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    /// The colour of one pixel of the game's window as the screen shows it now, or null when the
    /// window cannot be read (not mapped yet).
    public (int r, int g, int b)? Pixel(int x, int y)
    {
        var window = (nuint)ulong.Parse(Window());
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            var image = XGetImage(display, window, x, y, 1, 1, ~(nuint)0, 2);
            if (image == IntPtr.Zero) return null;
            var p = XGetPixel(image, 0, 0);
            XFree(image);
            // The pixel is read as 0xRRGGBB: 0x336699 gives (51, 102, 153).
            return ((int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF, (int)p & 0xFF);
        }
        finally { XCloseDisplay(display); }
    }

    const string X11 = "libX11.so.6";
    [LibraryImport(X11)] private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [LibraryImport(X11)] private static partial nuint XGetPixel(IntPtr image, int x, int y);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [LibraryImport(X11)] private static partial int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, long[] data, int count);
    [LibraryImport(X11)] private static partial int XUnmapWindow(IntPtr display, nuint window);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);

    public void Dispose()
    {
        // Kill(true) takes child processes down too.
        if (!_process.HasExited) { try { _process.Kill(true); } catch (InvalidOperationException) { } }
        _process.Dispose();
    }
}
