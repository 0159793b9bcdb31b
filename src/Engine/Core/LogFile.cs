using System.Globalization;
using System.Text;

namespace Quillbrook.Engine;

/// The game's log file in the data folder: every line, with its time and level. The file of the
/// previous run is kept once beside it (".1"); a run writes at most a few megabytes and then says
/// so in a last line, so a long session or a chatty fault never fills the disk.
public sealed class LogFile : IDisposable
{
    public const string FileName = "quillbrook.log";
    public const string PreviousSuffix = ".1";
    public const long DefaultMaxBytes = 4L << 20;

    readonly object _gate = new();
    readonly StreamWriter _writer;
    readonly long _maxBytes;
    long _written;
    bool _full, _closed;

    public string FilePath { get; }

    LogFile(string path, StreamWriter writer, long maxBytes)
    {
        FilePath = path;
        _writer = writer;
        _maxBytes = maxBytes;
    }

    /// Starts this run's file in the folder, moving the last run's aside first.
    public static LogFile Open(string folder, long maxBytes = DefaultMaxBytes)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path)) File.Move(path, path + PreviousSuffix, overwrite: true);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // every line reaches the file at once, so a crash or a kill leaves the lines before it
        var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        return new LogFile(path, writer, maxBytes);
    }

    public void Write(LogLevel level, string line)
    {
        var now = DateTime.Now;
        lock (_gate)
        {
            if (_full || _closed) return;
            try
            {
                // put together in a buffer kept for it: a line written in play costs no garbage
                var name = Log.LevelName(level);
                var newLine = _writer.NewLine;
                var need = StampLength + 1 + Math.Max(LevelWidth, name.Length) + 1 + line.Length + newLine.Length;
                if (_line.Length < need) _line = new char[Math.Max(need, 2 * _line.Length)];
                var b = _line.AsSpan();
                now.TryFormat(b, out var n, StampFormat, CultureInfo.InvariantCulture);
                b[n++] = ' ';
                name.CopyTo(b[n..]);
                n += name.Length;
                for (var i = name.Length; i < LevelWidth; i++) b[n++] = ' ';
                b[n++] = ' ';
                line.CopyTo(b[n..]);
                n += line.Length;
                var text = b[..n];
                if (_written + text.Length + 1 > _maxBytes)
                {
                    _full = true;
                    var stamp = now.ToString(StampFormat, CultureInfo.InvariantCulture);
                    _writer.WriteLine($"{stamp} {"info",-LevelWidth} the log has reached {_maxBytes / (1 << 20)} MB; later lines are not kept");
                    return;
                }
                _written += Encoding.UTF8.GetByteCount(text) + 1;
                newLine.CopyTo(b[n..]);
                _writer.Write(b[..(n + newLine.Length)]);
            }
            catch (IOException)
            {
                // a full disk must not stop the game; the console still has the warnings
                _full = true;
            }
        }
    }

    const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    const int StampLength = 23, LevelWidth = 7;
    char[] _line = new char[256];

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            try { _writer.Dispose(); } catch (IOException) { }
        }
    }
}
