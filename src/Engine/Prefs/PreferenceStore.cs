using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillbrook.Engine;

/// The game's key/value store: int, float and string slots, kept in memory and written to one JSON
/// file only when <see cref="Save"/> is called and something changed. A key lives in one slot at a
/// time. A damaged file is moved aside (never overwritten) and the store falls back to the backup,
/// else to defaults; a file that cannot be read at all is left alone and opening the store fails
/// with <see cref="PreferenceFileUnreadableException"/>. Every member takes the same lock, so
/// services may call it from any thread.
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";
    const string TempSuffix = ".tmp";

    // the file names its own format, so a stray JSON file is never taken for our preferences
    const string FormatName = "quillbrook-prefs";
    const int FormatVersion = 1;

    enum Kind : byte { Int, Float, String }

    readonly record struct Slot(Kind Kind, int Int, float Float, string? String)
    {
        public bool SameAs(Slot o) => Kind == o.Kind && o.Kind switch
        {
            Kind.Int => Int == o.Int,
            // bitwise, so -0 versus 0 and NaN count as the values they are
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float),
            _ => string.Equals(String, o.String, StringComparison.Ordinal),
        };
    }

    readonly object _gate = new();
    // file work, from Save or from a worker of SaveSoon, one at a time
    readonly object _fileGate = new();
    Task _writing = Task.CompletedTask;
    readonly Dictionary<string, Slot> _values = new(StringComparer.Ordinal);
    readonly Func<DateTime> _now;
    bool _dirty;
    bool _toldNoBackup;
    int _failedSaves;

    /// Where the store lives on disk; null for a store kept in memory only.
    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + BackupSuffix;

    /// Runs just before the new file is renamed into place; tests throw from it to act out a crash mid-save.
    internal Action? BeforeRename;

    /// Opens the store at the given file (null keeps it in memory only) and loads what is there.
    public PreferenceStore(string? filePath = null) : this(filePath, static () => DateTime.UtcNow) { }

    internal PreferenceStore(string? filePath, Func<DateTime> utcNow)
    {
        _now = utcNow;
        FilePath = string.IsNullOrEmpty(filePath) ? null : Path.GetFullPath(filePath);
        if (FilePath != null) Load();
    }

    public static PreferenceStore InMemory() => new(null);

    /// True when something changed since the last load or successful save.
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public int Count { get { lock (_gate) return _values.Count; } }

    /// How many saves have failed since the store was opened; the game tells the player once.
    public int FailedSaves => Volatile.Read(ref _failedSaves);

    // ---- values ----------------------------------------------------------------------------------

    public int GetInt(string key, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var s) && s.Kind == Kind.Int ? s.Int : def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var s) && s.Kind == Kind.Float ? s.Float : def;
    }

    public string GetString(string key, string def = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var s) && s.Kind == Kind.String ? s.String! : def;
    }

    public void SetInt(string key, int value) => Put(key, new Slot(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Put(key, new Slot(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Slot(Kind.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    void Put(string key, Slot slot)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // writing the value already there is not a change, so it never causes a write
            if (_values.TryGetValue(key, out var old) && old.SameAs(slot)) return;
            _values[key] = slot;
            _dirty = true;
        }
    }

    // ---- saving ----------------------------------------------------------------------------------

    /// Writes the store to disk if anything changed: a temporary file is written and flushed, the
    /// current file becomes the backup, then the temporary file is renamed over it. A failure logs
    /// one line and keeps everything in memory for the next try. False only when a write failed.
    /// A write begun by SaveSoon is finished first, so files never go on disk out of order.
    public bool Save()
    {
        WaitForWrites();
        lock (_gate)
        {
            if (!_dirty || FilePath == null) return true;
            var ok = Write(Serialize(), FilePath);
            if (ok) _dirty = false;
            return ok;
        }
    }

    /// Saves like Save, with the file work (writing, flushing to disk, renaming) on a worker
    /// thread: a moment of the flow (a game ending) must not wait for the disk. The values are
    /// taken now; a later change is saved by a later save. A failed write leaves the store to be
    /// saved again by the next save.
    public void SaveSoon()
    {
        lock (_gate)
        {
            if (!_dirty || FilePath == null) return;
            var bytes = Serialize();
            var path = FilePath;
            _dirty = false;
            var before = _writing;
            _writing = Task.Run(async () =>
            {
                await before.ConfigureAwait(false);
                // never holding the file's lock while taking the store's
                if (!Write(bytes, path))
                    lock (_gate) _dirty = true;
            });
        }
    }

    /// Waits until the writes begun by SaveSoon are on disk.
    public void WaitForWrites()
    {
        Task pending;
        lock (_gate) pending = _writing;
        pending.Wait();
    }

    bool Write(byte[] bytes, string path)
    {
        lock (_fileGate)
        {
            var (temp, fresh) = TempPathFor(path);
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // a fresh name must be new: whatever turned up there meanwhile is never opened
                using (var fs = new FileStream(temp, fresh ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                BeforeRename?.Invoke();
                if (File.Exists(path)) ReplaceKeepingBackup(temp, path);
                else File.Move(temp, path);
                return true;
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref _failedSaves);
                Log.Warning($"preferences: could not save {path}: {e.GetType().Name}: {e.Message}");
                TryDelete(temp);
                return false;
            }
        }
    }

    /// The usual temporary name, or a fresh one when something that is not a plain file sits
    /// there (a folder, or a pipe whose opening would wait for a reader that never comes).
    static (string Path, bool Fresh) TempPathFor(string path)
    {
        var temp = path + TempSuffix;
        if (FileEntry.KindAt(temp) is EntryKind.Missing or EntryKind.File) return (temp, false);
        return ($"{temp}-{Environment.ProcessId}-{Guid.NewGuid():N}", true);
    }

    /// Moves the new file over the old one, the old one kept as the backup; when no backup can be
    /// made (a folder, a pipe or a device in its place, no permission) the save still happens,
    /// without one, and leaves that thing alone.
    void ReplaceKeepingBackup(string temp, string path)
    {
        var backup = BackupPath!;
        string? problem;
        if (FileEntry.KindAt(backup) is not (EntryKind.Missing or EntryKind.File)) problem = "it is not a plain file";
        else
        {
            try
            {
                File.Replace(temp, path, backup, ignoreMetadataErrors: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(temp) || !File.Exists(path)) throw;
                problem = e.Message;
            }
        }
        File.Move(temp, path, overwrite: true);
        if (_toldNoBackup) return;
        _toldNoBackup = true;
        Log.Warning($"preferences: saved without a backup, since {backup} cannot be written: {problem}");
    }

    byte[] Serialize()
    {
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            // sorted so the same values always give the same bytes
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var s = _values[key];
                w.WriteStartObject(key);
                switch (s.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", s.Int); break;
                    case Kind.Float:
                        if (float.IsFinite(s.Float)) w.WriteNumber("float", s.Float);
                        else w.WriteString("float", s.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", s.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // ---- loading ---------------------------------------------------------------------------------

    void Load()
    {
        var path = FilePath!;
        var backup = BackupPath!;

        string? mainProblem = null, movedTo = null;
        var main = ReadIfThere(path, mustBeFile: true);
        if (main != null)
        {
            if (TryParse(main, out var values, out mainProblem))
            {
                Adopt(values);
                return;
            }
            movedTo = MoveAside(path);
        }

        // the main file is missing or damaged: the backup is the last good save; a folder or a
        // pipe where the backup goes is no backup at all (saving copes with it)
        var saved = ReadIfThere(backup, mustBeFile: false);
        string outcome;
        if (saved == null)
        {
            if (mainProblem == null) return; // first run, nothing saved yet
            outcome = "starting from defaults (no backup)";
        }
        else if (TryParse(saved, out var values, out var backupProblem))
        {
            Adopt(values);
            // write a good main file again on the next save
            _dirty = true;
            outcome = $"restored from backup {backup}";
        }
        else
        {
            var backupMoved = MoveAside(backup);
            outcome = $"backup {backup} is damaged too ({backupProblem}), {Moved(backupMoved)}; starting from defaults";
        }

        var head = mainProblem == null
            ? $"preferences: {path} is missing"
            : $"preferences: {path} is damaged ({mainProblem}), {Moved(movedTo)}";
        Log.Warning($"{head}; {outcome}");
    }

    /// The file's bytes, or null when nothing is there. A file that is there but cannot be read
    /// is not damaged: it stays as it is and opening the store fails.
    static byte[]? ReadIfThere(string path, bool mustBeFile)
    {
        var kind = FileEntry.KindAt(path);
        if (kind == EntryKind.Missing) return null;
        if (kind != EntryKind.File)
        {
            if (!mustBeFile) return null;
            // a pipe would make reading wait for ever; a device is no one's saved progress
            throw new PreferenceFileUnreadableException(path, kind == EntryKind.Folder ? "it is a folder, not a file" : "it is not a plain file");
        }
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceFileUnreadableException(path, e.Message, e);
        }
    }

    static string Moved(string? to) => to == null ? "could not move it aside" : $"moved aside to {to}";

    void Adopt(Dictionary<string, Slot> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
        _dirty = false;
    }

    /// Checks one file's bytes; any damage (not JSON, the wrong shape) is a problem.
    static bool TryParse(byte[] bytes, out Dictionary<string, Slot> values, out string? problem)
    {
        values = new Dictionary<string, Slot>(StringComparer.Ordinal);
        try
        {
            problem = Parse(bytes, values);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            problem = "unexpected content: " + e.Message;
        }
        return problem == null;
    }

    /// Fills the values from the file's bytes; returns what is wrong with them, or null when all is well.
    static string? Parse(byte[] bytes, Dictionary<string, Slot> values)
    {
        ReadOnlyMemory<byte> data = bytes;
        // tolerate a byte-order mark left by a text editor
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) data = data[3..];
        if (data.IsEmpty) return "empty file";

        using var doc = JsonDocument.Parse(data);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            return "not a preferences file";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v))
            return "no version";
        // a file from a newer game is left alone rather than read wrongly
        if (v != FormatVersion) return $"unsupported version {version.GetRawText()}";
        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object) return "no values";

        foreach (var entry in list.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object) return $"entry '{entry.Name}' is not an object";
            Slot? slot = null;
            var fields = 0;
            foreach (var f in e.EnumerateObject())
            {
                fields++;
                slot = f.Name switch
                {
                    "int" when f.Value.ValueKind == JsonValueKind.Number && f.Value.TryGetInt32(out var i) => new Slot(Kind.Int, i, 0f, null),
                    "float" when ReadFloat(f.Value) is float x => new Slot(Kind.Float, 0, x, null),
                    "string" when f.Value.ValueKind == JsonValueKind.String => new Slot(Kind.String, 0, 0f, f.Value.GetString()),
                    _ => null,
                };
            }
            if (fields != 1 || slot == null) return $"entry '{entry.Name}' has no single int, float or string";
            values[entry.Name] = slot.Value;
        }
        return null;
    }

    static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // out-of-range numbers would come back as infinity; such a file was not written by us
            if (!float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)) return null;
            return x;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }
        return null;
    }

    /// Renames a damaged file to name.corrupt-yyyyMMdd-HHmmss (with a counter when that exists); null on failure.
    string? MoveAside(string path)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + CorruptSuffix + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}{CorruptSuffix}{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
