namespace Quillbrook.Engine;

public enum LogLevel { Info, Warning, Error }

/// The engine's log: plain lines on standard error by default. The desktop routes it to the log
/// file and the console; tests swap the sink to read what was said.
public static class Log
{
    static readonly object Gate = new();
    static Action<LogLevel, string> _sink = DefaultSink;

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
        Action<LogLevel, string> sink;
        lock (Gate) sink = _sink;
        sink(level, line);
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
