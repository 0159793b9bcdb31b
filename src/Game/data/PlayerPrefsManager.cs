/*
 * Turns a caller's key into a stored name and passes the value to the running scene's preference
 * store in a form that store can hold. Ints, strings and floats go through as they are; bools
 * become ints, doubles and dates become culture-independent text, and the getters turn them back.
 * The store is looked up at each call, while the stored names stay in static tables shared across
 * scenes.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Quillbrook.Common;
using Quillbrook.Engine;

namespace Quillbrook.Data;

/// Preference helpers that keep every key under one prefix and add bool, double and date values.
public static class PlayerPrefsManager
{
    static readonly string _prefix = "_";
    static readonly bool _isPrefixSet = true;

    internal static PreferenceStore Store => Scene.Current.Prefs;

    // the stored names of the keys, made once each: the advert caps read some at every ask
    static readonly ConcurrentDictionary<string, string> Keys = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, string> DateKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// "coins" is stored as "__coins": the prefix, then the fixed underscore.
    /// </summary>
    internal static string Key(string key) => KeptText.Of(Keys, key, static k => (_isPrefixSet ? _prefix : "") + "_" + k);
    /// <summary>
    /// "seen" becomes "__seen_dt", so a date and a plain value under one key do not overwrite each
    /// other.
    /// </summary>
    static string DateKey(string key) => KeptText.Of(DateKeys, key, static k => Key(k + "_dt"));

    public static void SetInt(string key, int value) => Store.SetInt(Key(key), value);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(Key(key), defaultValue);
    public static void SetString(string key, string value) => Store.SetString(Key(key), value);
    public static string GetString(string key, string defaultValue) => Store.GetString(Key(key), defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(Key(key), value);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(Key(key), defaultValue);

    /// <summary>
    /// "R" gives text that parses back to the same double, where a float would lose digits.
    /// </summary>
    public static void SetDouble(string key, double value) => Store.SetString(Key(key), value.ToString("R", CultureInfo.InvariantCulture));

    public static double GetDouble(string key, double defaultValue)
    {
        var text = Store.GetString(Key(key), "");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public static void SetBool(string key, bool value) => Store.SetInt(Key(key), value ? 1 : 0);
    /// <summary>
    /// Only a stored 1 reads as true; the default goes in as 1 or 0 so that an absent key gives it
    /// back.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => Store.GetInt(Key(key), defaultValue ? 1 : 0) == 1;

    public static void SetDateTime(string key, DateTime dt) => Store.SetString(DateKey(key), dt.Ticks.ToString(CultureInfo.InvariantCulture));

    /// The stored date, or the default when none (or an unreadable one) is stored.
    public static DateTime GetDateTime(string key, DateTime dtDefault)
    {
        var k = DateKey(key);
        if (!Store.HasKey(k)) return dtDefault;
        // Ticks outside this range would make the DateTime constructor throw. Only ticks are
        // stored, so a date read back has Kind Unspecified.
        return long.TryParse(Store.GetString(k, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
               && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks)
            : dtDefault;
    }

    public static DateTime GetDateTime(string key) => GetDateTime(key, DateTime.UtcNow);

    public static bool HasKey(string key) => Store.HasKey(Key(key));
    public static void DeleteKey(string key) => Store.DeleteKey(Key(key));
    public static void Save() => Store.Save();

    /// Left empty on purpose: the helpers never wipe the store.
    public static void DeleteAll() { }
}
