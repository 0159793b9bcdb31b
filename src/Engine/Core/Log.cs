namespace Quillbrook.Engine;

public enum LogLevel { Info, Warning, Error }

/// The engine's log: plain lines on standard error by default. The desktop routes it to the log
/// file and the console. A test reads what was said with <see cref="Capture"/>, which holds only
/// for its own execution context, so tests that run side by side never hear each other.
public static class Log
{
    static readonly object Gate = new();
    static Action<LogLevel, string> _sink = DefaultSink;
    static readonly AsyncLocal<Action<LogLevel, string>?> _captured = new();

    /// Where lines go when nothing captures them; the whole process shares it.
    public static Action<LogLevel, string> Sink
    {
        get { lock (Gate) return _sink; }
        set { lock (Gate) _sink = value ?? DefaultSink; }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        var sink = _captured.Value;
        if (sink == null) lock (Gate) sink = _sink;
        sink(level, line);
    }

    /// Sends the lines written in this execution context (and in work started from it) to the sink
    /// instead, until the returned scope is disposed.
    public static IDisposable Capture(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new CaptureScope(_captured.Value);
        _captured.Value = sink;
        return scope;
    }

    sealed class CaptureScope(Action<LogLevel, string>? previous) : IDisposable
    {
        bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _captured.Value = previous;
        }
    }

    public static string LevelName(LogLevel level) => level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };

    /// Every line to the file (when there is one); the console gets warnings and errors, and the
    /// rest too when verbose.
    public static Action<LogLevel, string> ToFileAndConsole(LogFile? file, bool verbose) => (level, line) =>
    {
        file?.Write(level, line);
        if (verbose || level >= LogLevel.Warning) WriteToConsole(level, line);
    };

    /// One plain line on standard error.
    public static void WriteToConsole(LogLevel level, string line)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        // a closed terminal (the game outliving it) must not break the game
        try { Console.Error.WriteLine(prefix + line); }
        catch (IOException) { }
    }

    static void DefaultSink(LogLevel level, string line) => WriteToConsole(level, line);
}
