namespace Quillbrook.Engine;

// placeholder until the file-backed store lands
public sealed class PreferenceStore
{
    readonly Dictionary<string, object> _values = new();
    public const string FileName = "prefs.json";
    public PreferenceStore(string? filePath = null) { }
    public static PreferenceStore InMemory() => new();
    public int GetInt(string key, int def = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : def;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void Save() { }
}
