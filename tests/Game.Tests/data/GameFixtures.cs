using Quillbrook.Engine;
using Quillbrook.Data;

namespace Quillbrook.Tests.data;

/// Collects what the engine logs while it is alive.
public sealed class LogLines : IDisposable
{
    readonly IDisposable _capture;
    readonly List<string> _lines = new();

    public LogLines()
    {
        _capture = Log.Capture((_, line) => { lock (_lines) _lines.Add(line); });
    }

    public List<string> All { get { lock (_lines) return new(_lines); } }
    public void Dispose() => _capture.Dispose();
}

/// A content folder of our own, with the JSON tables a test writes into it.
public sealed class ContentFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillbrook-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder() => Directory.CreateDirectory(System.IO.Path.Combine(Path, "Json"));

    public ContentFolder Table(string name, string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Path, "Json", name + ".json"), json);
        return this;
    }

    /// The shipped tables, copied so a test can replace one of them.
    public static ContentFolder WithShippedTables()
    {
        var c = new ContentFolder();
        foreach (var f in Directory.GetFiles(System.IO.Path.Combine(AppContext.BaseDirectory, "content", "Json")))
            File.Copy(f, System.IO.Path.Combine(c.Path, "Json", System.IO.Path.GetFileName(f)));
        return c;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// The running game as the progress store sees it: a board of values, merge counts, coins earned.
public sealed class BoardRecord : IGameplayRecord
{
    public int ContinueGameTime { get; set; }
    public int GetMoney { get; set; }
    public float DownValue { get; set; }
    public float GameTime { get; set; }
    public Dictionary<int, List<int>>? Columns { get; set; } = new();
    public Dictionary<int, int>? BrickNumDic { get; set; }
    public List<bool> LevelUps { get; } = new();

    public Dictionary<int, List<int>>? ColumnValues() => Columns;
    public int GetMapNumCount(int num) => Columns?.Values.Sum(c => c.Count(v => v == num)) ?? 0;
    public void SetLevelUpContent(bool leapfrogto) => LevelUps.Add(leapfrogto);

    public static Dictionary<int, int> Counts(params (int Value, int Count)[] given)
    {
        var d = new Dictionary<int, int>();
        for (var v = 2; v <= 8192; v *= 2) d[v] = 0;
        foreach (var (value, count) in given) d[value] = count;
        return d;
    }
}
