/*
 * Builds the same stored names as PlayerPrefsManager and uses its store, so both reach the same
 * values. Ints go to the store at each call; a bool is written to store and cache, and read from
 * the store only while the cache lacks it. A cached bool follows only changes made through SetBool
 * here.
 */
using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The preference helpers with bools kept in memory once read. The cache lives for the run (the
/// scene, whose services keep it) and is never invalidated, not even by DeleteKey.
public static class PlayerPrefsManagerCached
{
    static string _prefix = "_";
    static bool _isPrefixSet = true;

    sealed class BoolCache
    {
        public readonly Dictionary<string, bool> Values = new(StringComparer.Ordinal);
    }

    static Dictionary<string, bool> CacheBools => Scene.Current.Services.GetOrAdd(static () => new BoolCache()).Values;

    static string Key(string key) => (_isPrefixSet ? _prefix : "") + "_" + key;

    public static void SetInt(string key, int value) => PlayerPrefsManager.Store.SetInt(Key(key), value);
    public static int GetInt(string key, int defaultValue) => PlayerPrefsManager.Store.GetInt(Key(key), defaultValue);

    public static void SetBool(string key, bool value)
    {
        PlayerPrefsManager.Store.SetInt(Key(key), value ? 1 : 0);
        var cache = CacheBools;
        lock (cache) cache[key] = value;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        var cache = CacheBools;
        // The lock spans lookup and fill, so two threads cannot both load a key. A default is
        // cached too: after GetBool("a", true) on an absent key, GetBool("a", false) gives true.
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var v))
                cache[key] = v = PlayerPrefsManager.Store.GetInt(Key(key), defaultValue ? 1 : 0) == 1;
            return v;
        }
    }

    public static bool HasKey(string key) => PlayerPrefsManager.Store.HasKey(Key(key));
    public static void DeleteKey(string key) => PlayerPrefsManager.Store.DeleteKey(Key(key));
    public static void Save() => PlayerPrefsManager.Store.Save();
    public static void DeleteAll() { }
}
