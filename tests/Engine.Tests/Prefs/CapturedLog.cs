/*
 * Gives tests two disposable helpers: one gathers the engine's log lines in a list guarded by a
 * lock, so workers may log while a test reads its own copy, and the other makes a uniquely named
 * folder and deletes it with its contents.
 */
using Quillbrook.Engine;

namespace Quillbrook.Tests.Prefs;

/// Collects what the engine logs in this test while it is alive.
public sealed class CapturedLog : IDisposable
{
    readonly IDisposable _capture;
    readonly object _gate = new();
    readonly List<(LogLevel Level, string Line)> _lines = new();

    public CapturedLog()
    {
        _capture = Log.Capture((level, line) => { lock (_gate) _lines.Add((level, line)); });
    }

    public List<(LogLevel Level, string Line)> Lines { get { lock (_gate) return new(_lines); } }
    public List<string> Warnings { get { lock (_gate) return _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line).ToList(); } }

    public void Clear() { lock (_gate) _lines.Clear(); }

    public void Dispose() => _capture.Dispose();
}

/// A fresh folder under the system's temp folder, removed afterwards.
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillbrook-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that is already gone, still in use or not permitted to go is passed over, so
        // these leftovers do not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
