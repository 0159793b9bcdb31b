using System.Globalization;
using System.Text.Json;
using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// Deployment values: server addresses, the mediation key, ad-unit identifiers and the behaviour of
/// the simulated services. Read from settings.json beside the executable, then key by key from a
/// settings.json in the data folder, then from the command line. Nested objects in the file become
/// dotted keys ("ads.load_seconds"). A missing or broken file is named once and the defaults hold.
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// The keys the game knows, with the value used when no file sets them. Unit identifiers are
    /// samples, so adverts work out of the box.
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        ["ads.sdk_key"] = SampleSdkKey,
        // empty: from the system's region (the country of its locale)
        ["ads.consent_dialog_state"] = "",
        ["ads.country_code"] = "",
        ["ads.load_seconds"] = "1",
        ["ads.failure_rate"] = "0",
        ["ads.interstitial_seconds"] = "3",
        ["ads.rewarded_seconds"] = "5",
        // daily caps count per identifier under its first two and last two characters, so the
        // three samples differ there
        ["ads.banner_unit"] = "sample-banner-1b",
        ["ads.interstitial_unit"] = "sample-inter-2i",
        ["ads.rewarded_unit"] = "sample-reward-3r",
        // interstitial spacing: the first no sooner than this after start, the next no sooner
        // than this after any full-screen advert; remote values may replace both
        ["ads.first_interstitial_seconds"] = "60",
        ["ads.interstitial_interval_seconds"] = "60",
        ["ads.remote_intervals"] = "true",
        ["publisher.url"] = "",
        ["publisher.remote_config_path"] = "/remote-config",
        ["remote_config.timeout_seconds"] = "10",
        // the stats server's base, its path ending in "/games/"; empty: reports stay on the device
        ["stats.url"] = "",
        // the consent document: the publisher's and the sibling publisher's servers (an address
        // such as http://127.0.0.1:5088), how long a request may take, the data-protection contact
        // named in the built-in text and the privacy-policy links it lists (a JSON array, in order)
        ["consent.orw_host"] = "",
        ["consent.brevik_host"] = "",
        ["consent.timeout_seconds"] = "10",
        ["consent.contact_address"] = "",
        ["consent.privacy_links"] = "[]",
        // the in-app products as the store lists them; an empty one leaves its offer unavailable
        ["purchase.coin1"] = "com.product.bundleid.1hcoins",
        ["purchase.coin2"] = "com.product.bundleid.5hcoins",
        ["purchase.coin3"] = "com.product.bundleid.1kcoins",
        ["purchase.remove_ads"] = "com.product.bundleid.noads",
        // the simulated store: seconds to start and to pay, share of payments declined
        ["purchase.init_seconds"] = "0.5",
        ["purchase.seconds"] = "0.4",
        ["purchase.failure_rate"] = "0",
        // the server that vouches for players behind a VPN; empty: a tunnel blocks play
        ["vpn.url"] = "",
        // interface names reported on top of the machine's own (comma separated), to try the check
        ["vpn.extra_interfaces"] = "",
        // per-player ad-unit identifiers: the publisher's user service, the sibling publisher's,
        // the public fallback file's host, and the service's credential; no host: the scene's ids
        ["ad_units.user_host"] = "",
        ["ad_units.brevik_host"] = "",
        ["ad_units.fallback_host"] = "",
        ["ad_units.user"] = "holloway",
        ["ad_units.password"] = "",
        // the game's public listing page, for sharing and the rating's store link
        ["store.listing_host"] = "",
        ["store.listing_path"] = "/store/apps/details",
    };

    /// Not a real key: the simulated SDK only checks its shape.
    public const string SampleSdkKey = "sample_key_0123456789-abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789";

    // keys whose values must never reach a log line
    static readonly HashSet<string> Secrets = new(StringComparer.Ordinal) { "ads.sdk_key", "ad_units.password" };

    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public GameSettings() { }

    /// Settings with a few values over the defaults (tests and tools).
    public GameSettings(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// Reads both files and the options; every problem is one log line and changes nothing else.
    public static GameSettings Load(string executableFolder, string? dataFolder, string? publisherUrl = null)
    {
        var s = new GameSettings();
        s.MergeFile(Path.Combine(executableFolder, FileName), reportMissing: true);
        if (!string.IsNullOrEmpty(dataFolder)) s.MergeFile(Path.Combine(dataFolder, FileName), reportMissing: false);
        if (!string.IsNullOrWhiteSpace(publisherUrl)) s.SetPublisher(publisherUrl);
        return s;
    }

    public void Set(string key, string value) => _values[key] = value;

    /// Points every publisher address at one server (the command line's --publisher).
    public void SetPublisher(string url)
    {
        Set("publisher.url", url);
        Set("consent.orw_host", url);
        Set("consent.brevik_host", url);
        Set("vpn.url", url);
        Set("ad_units.user_host", url);
        Set("ad_units.brevik_host", url);
        Set("ad_units.fallback_host", url);
        Set("stats.url", url.Trim().TrimEnd('/') + "/games/");
    }

    /// The text of a key: the file's value, else the default, else "".
    public string Get(string key) =>
        _values.TryGetValue(key, out var v) ? v : Defaults.TryGetValue(key, out var d) ? d : "";

    public float GetFloat(string key, float min, float max)
    {
        var text = Get(key);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            return Math.Clamp(f, min, max);
        var fallback = Defaults.TryGetValue(key, out var d) ? d : "0";
        Log.Warning($"settings: {key} is not a number; using {fallback}");
        return float.Parse(fallback, CultureInfo.InvariantCulture);
    }

    /// A yes/no key: true or false in any case; anything else is named and the default holds.
    public bool GetBool(string key)
    {
        var text = Get(key).Trim();
        if (bool.TryParse(text, out var b)) return b;
        var fallback = Defaults.TryGetValue(key, out var d) && bool.TryParse(d, out var db) && db;
        Log.Warning($"settings: {key} is neither true nor false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// A publisher endpoint: the publisher's address with the endpoint's path; "" when no address is set.
    public string PublisherAddress(string pathKey)
    {
        var root = Get("publisher.url").Trim();
        if (root.Length == 0) return "";
        return root.TrimEnd('/') + "/" + Get(pathKey).Trim().TrimStart('/');
    }

    /// What a log line may show of a key's value.
    public static string Printable(string key, string value) => Secrets.Contains(key) ? "(hidden)" : value;

    void MergeFile(string path, bool reportMissing)
    {
        if (!File.Exists(path))
        {
            if (reportMissing) Log.Info($"settings: {path} not found; the built-in defaults hold");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"settings: {path} does not hold a JSON object; it is ignored");
                return;
            }
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            Flatten(doc.RootElement, "", read);
            foreach (var (k, v) in read) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // the parser's message can quote the file, and the file holds the key: name the place only
            var where = e is JsonException j && j.LineNumber is { } line ? $" near line {line + 1}" : "";
            Log.Warning($"settings: {path} cannot be read{where}; it is ignored and the defaults hold");
        }
    }

    static void Flatten(JsonElement e, string prefix, Dictionary<string, string> into)
    {
        foreach (var p in e.EnumerateObject())
        {
            var key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(p.Value, key, into); break;
                case JsonValueKind.String: into[key] = p.Value.GetString() ?? ""; break;
                case JsonValueKind.Null: break;
                default: into[key] = p.Value.GetRawText(); break;
            }
        }
    }
}
