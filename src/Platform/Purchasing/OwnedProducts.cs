/*
 * Read and Add both go through Load, which reads the file on its first call and fills a set in
 * memory; after that the set answers and the file is only written. One lock covers the set and the
 * file. With a null path nothing touches the disk, and the identifiers last as long as this
 * object.
 */
using System.Text.Json;
using Quillbrook.Engine;

namespace Quillbrook.Platform.Purchasing;

/// The store's record of owned non-consumables: a JSON list of store identifiers in one file,
/// replaced in one step. A damaged file is set aside, and the store starts from an empty list.
sealed class OwnedProducts
{
    readonly string? _path;
    readonly object _gate = new();
    HashSet<string>? _ids;

    public OwnedProducts(string? path) => _path = path;

    public HashSet<string> Read()
    {
        lock (_gate) return new HashSet<string>(Load(), StringComparer.Ordinal);
    }

    public void Add(string id)
    {
        lock (_gate)
        {
            var ids = Load();
            // An identifier already in the set causes no write.
            if (!ids.Add(id) || _path == null) return;
            var temp = _path + ".tmp";
            try
            {
                File.WriteAllText(temp, JsonSerializer.Serialize(ids.Order(StringComparer.Ordinal).ToArray()));
                File.Move(temp, _path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The identifier stays in the set after a failed write, so it still counts as
                // owned in this run, and the next new one writes the whole set again.
                Log.Warning($"store: could not keep the owned products in {_path}: {e.Message}");
            }
        }
    }

    HashSet<string> Load()
    {
        if (_ids != null) return _ids;
        // Set before the file is read, so a failed read leaves an empty set and is not tried
        // again. Callers hold _gate.
        _ids = new HashSet<string>(StringComparer.Ordinal);
        if (_path == null || !File.Exists(_path)) return _ids;
        try
        {
            foreach (var id in JsonSerializer.Deserialize<string[]>(File.ReadAllText(_path)) ?? [])
                if (!string.IsNullOrEmpty(id)) _ids.Add(id);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"store: {_path} cannot be read; it is set aside and nothing counts as owned");
            try { File.Move(_path, _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
        }
        return _ids;
    }
}
