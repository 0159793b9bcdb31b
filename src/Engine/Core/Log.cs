namespace Quillbrook.Engine;

public enum LogLevel { Info, Warning, Error }

/// The engine's log: plain lines on standard error by default. Tests swap the sink to read what was said.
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

    static void DefaultSink(LogLevel level, string line)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + line);
    }
}
