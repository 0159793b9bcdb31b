using System.Diagnostics.CodeAnalysis;

namespace Quillbrook.Engine;

/// The game's assets by name: sprites, text, audio clips and object templates, registered under
/// '/'-separated paths such as "UI/DAY/64". Lookups are exact-case; <see cref="GetIgnoreCase{T}"/>
/// exists for names typed by hand. Text files of the shipped content folder are read on demand
/// with <see cref="LoadText"/> and kept once read.
public sealed class AssetStore
{
    readonly AppInfo _app;
    readonly object _gate = new();
    readonly Dictionary<string, object> _byName = new(StringComparer.Ordinal);
    // every registered spelling of a name, in registration order, for the case-blind lookup
    readonly Dictionary<string, List<string>> _byFoldedName = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, TextAsset> _texts = new(StringComparer.Ordinal);

    public AssetStore(AppInfo app) => _app = app;

    /// The folder <see cref="LoadText"/> reads from.
    public string ContentFolder => _app.StreamingAssetsPath;

    public int Count { get { lock (_gate) return _byName.Count; } }

    int _version;

    /// Grows with every registration and removal, so a mirror of the store knows when to look again.
    public int Version { get { lock (_gate) return _version; } }

    /// Every asset with its name, sorted by name.
    public List<KeyValuePair<string, object>> Entries()
    {
        List<KeyValuePair<string, object>> all;
        lock (_gate) all = new(_byName);
        all.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    /// Adds an asset under a name, replacing whatever had that exact name. Templates must come from
    /// <see cref="SceneObject.CreateTemplate"/>: a live object is part of the scene, not an asset.
    public void Register(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var problem = NameProblem(name);
        if (problem != null) throw new ArgumentException($"asset name '{name}' {problem}", nameof(name));
        if (asset is SceneObject o && !o.IsTemplate)
            throw new ArgumentException($"'{o.Name}' is a live object; register a template made with SceneObject.CreateTemplate", nameof(asset));
        lock (_gate)
        {
            _version++;
            if (_byName.TryAdd(name, asset))
            {
                if (!_byFoldedName.TryGetValue(name, out var spellings)) _byFoldedName[name] = spellings = new List<string>(1);
                spellings.Add(name);
            }
            else
            {
                _byName[name] = asset;
            }
        }
    }

    public bool Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (!_byName.Remove(name)) return false;
            _version++;
            var spellings = _byFoldedName[name];
            spellings.Remove(name);
            if (spellings.Count == 0) _byFoldedName.Remove(name);
            return true;
        }
    }

    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate) return _byName.ContainsKey(name);
    }

    /// The asset of that exact name, or null when there is none or it is of another type.
    public T? Get<T>(string name) where T : class => TryGet<T>(name, out var a) ? a : null;

    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var a) && a is T t) { asset = t; return true; }
        }
        asset = null;
        return false;
    }

    /// Like <see cref="Get{T}"/> but ignoring case; the exact spelling wins, then the earliest registered.
    public T? GetIgnoreCase<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var exact) && exact is T e) return e;
            if (!_byFoldedName.TryGetValue(name, out var spellings)) return null;
            foreach (var s in spellings)
                if (_byName[s] is T t) return t;
            return null;
        }
    }

    /// Every asset of type T under the folder ("UI/DAY" gives "UI/DAY/64" and "UI/DAY/a/b", not
    /// "UI/DAYS/1" nor "UI/DAY" itself), sorted by name. An empty folder gives every asset of type T.
    public List<T> LoadAll<T>(string folderPrefix) where T : class
    {
        ArgumentNullException.ThrowIfNull(folderPrefix);
        var prefix = folderPrefix.TrimEnd('/');
        if (prefix.Length > 0) prefix += "/";
        var found = new List<KeyValuePair<string, T>>();
        lock (_gate)
        {
            foreach (var (name, asset) in _byName)
                if (asset is T t && name.StartsWith(prefix, StringComparison.Ordinal)) found.Add(new(name, t));
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var result = new List<T>(found.Count);
        foreach (var f in found) result.Add(f.Value);
        return result;
    }

    static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "is empty";
        if (name.Contains('\\')) return "uses '\\' (names use '/')";
        if (name[0] == '/' || name[^1] == '/') return "starts or ends with '/'";
        if (name.Contains("//", StringComparison.Ordinal)) return "has an empty part";
        return null;
    }

    // ---- content files ------------------------------------------------------------------------

    /// Reads a text file of the content folder, by a path relative to it ("tables/levels.json"),
    /// once; later calls give the same asset. Rooted paths and paths that lead out of the folder
    /// are refused. Refusals and missing or unreadable files log one line and give null.
    public TextAsset? LoadText(string relativePath)
    {
        var root = _app.StreamingAssetsPath;
        if (string.IsNullOrEmpty(root))
        {
            Log.Warning($"assets: no content folder to read '{relativePath}' from");
            return null;
        }
        var normal = NormalisePath(relativePath, out var why);
        string? full = null;
        if (normal != null)
        {
            full = ResolveInside(root, normal);
            if (full == null) why = "leads out of the content folder";
        }
        if (normal == null || full == null)
        {
            Log.Warning($"assets: refused content path '{relativePath}': {why}");
            return null;
        }

        lock (_gate)
            if (_texts.TryGetValue(normal, out var cached)) return cached;

        byte[] bytes;
        try
        {
            if (!File.Exists(full))
            {
                Log.Warning($"assets: no content file '{normal}' in {root}");
                return null;
            }
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"assets: could not read content file '{normal}': {e.Message}");
            return null;
        }

        var text = new TextAsset(normal, bytes);
        lock (_gate)
        {
            // another thread may have read it meanwhile; everyone gets the same asset
            if (_texts.TryGetValue(normal, out var first)) return first;
            _texts[normal] = text;
        }
        return text;
    }

    /// A content path in plain form ("a/b.json"): backslashes become '/', "." and empty parts go,
    /// ".." steps back. Null (with the reason) for rooted paths and paths that climb above the folder.
    internal static string? NormalisePath(string? path, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(path)) { why = "is empty"; return null; }
        if (path.Contains('\0')) { why = "has a null character"; return null; }
        var p = path.Replace('\\', '/');
        // a drive ("C:"), a root ("/etc"), a share ("\\host") or a stream name ("a.txt:x") on any platform
        if (p[0] == '/' || Path.IsPathRooted(path) || p.Contains(':')) { why = "is rooted"; return null; }

        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                if (parts.Count == 0) { why = "leads out of the content folder"; return null; }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        if (parts.Count == 0) { why = "names no file"; return null; }
        return string.Join('/', parts);
    }

    /// The full path of a normalised content path, checked once more against the folder itself.
    static string? ResolveInside(string root, string normal)
    {
        try
        {
            var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(Path.Combine(rootFull, normal.Replace('/', Path.DirectorySeparatorChar)));
            var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return full.StartsWith(rootFull, comparison) && full.Length > rootFull.Length ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
