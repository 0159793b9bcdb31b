namespace Quillbrook;

/// The preference helpers with bools kept in memory once read. The cache lives for the run and is
/// never invalidated, not even by DeleteKey.
public static class PlayerPrefsManagerCached
{
    static string _prefix = "_";
    static bool _isPrefixSet = true;
    static readonly Dictionary<string, bool> _cacheBools = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    static string Key(string key) => (_isPrefixSet ? _prefix : "") + "_" + key;

    public static void SetInt(string key, int value) => PlayerPrefsManager.Store.SetInt(Key(key), value);
    public static int GetInt(string key, int defaultValue) => PlayerPrefsManager.Store.GetInt(Key(key), defaultValue);

    public static void SetBool(string key, bool value)
    {
        PlayerPrefsManager.Store.SetInt(Key(key), value ? 1 : 0);
        lock (Gate) _cacheBools[key] = value;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        lock (Gate)
        {
            if (!_cacheBools.TryGetValue(key, out var v))
                _cacheBools[key] = v = PlayerPrefsManager.Store.GetInt(Key(key), defaultValue ? 1 : 0) == 1;
            return v;
        }
    }

    public static bool HasKey(string key) => PlayerPrefsManager.Store.HasKey(Key(key));
    public static void DeleteKey(string key) => PlayerPrefsManager.Store.DeleteKey(Key(key));
    public static void Save() => PlayerPrefsManager.Store.Save();
    public static void DeleteAll() { }
}
