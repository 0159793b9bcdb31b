using System.Collections.Concurrent;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillbrook.PublisherServer;

/// <summary>
/// What the server serves right now: the seed, as changed through the admin endpoint while it runs.
/// Bodies are kept ready as bytes, so a request only copies them out.
/// </summary>
public sealed class PublisherContent
{
    // readable texts for people looking at the document; the bodies are JSON, never HTML
    internal static readonly JsonSerializerOptions Wire = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly byte[] _consentBuilt;
    private readonly ConcurrentDictionary<string, AdUnitIds> _packages;
    private readonly ConcurrentDictionary<string, AdUnitIds> _players;
    private readonly ConcurrentDictionary<string, byte> _vouched;
    private volatile byte[] _remoteConfig;
    private volatile byte[]? _consentOverride;

    public PublisherContent(Seed seed, PublisherSettings settings)
    {
        _remoteConfig = Encode(seed.RemoteValues);
        _consentBuilt = BuildConsentDocument(seed.Consent, settings.ContactAddress, settings.PrivacyLinks);
        _packages = new(seed.AdUnits.Packages, StringComparer.Ordinal);
        _players = new(seed.AdUnits.Players, StringComparer.Ordinal);
        _vouched = new(seed.VouchedPlayers.Select(g => KeyValuePair.Create(g, (byte)0)), StringComparer.Ordinal);
    }

    public byte[] RemoteConfig => _remoteConfig;

    /// <summary>Replaces every remote value; each must be a text, number or boolean.</summary>
    public void SetRemoteValues(JsonObject values)
    {
        var bad = values.FirstOrDefault(p => !Seed.IsScalar(p.Value));
        if (bad.Key is not null)
            throw new ArgumentException($"remote value \"{bad.Key}\" is not a text, number or boolean");
        _remoteConfig = Encode(values);
    }

    /// <summary>The consent document: the one built from seed and settings, or the admin's stand-in.</summary>
    public byte[] ConsentDocument => _consentOverride ?? _consentBuilt;

    /// <summary>Serves these exact bytes as the document (a broken one too); null goes back to the built one.</summary>
    public void SetConsentOverride(byte[]? body) => _consentOverride = body;

    /// <summary>The ids for a player of a package: the player's own, else the package's; null for an unknown package.</summary>
    public AdUnitIds? AdUnitsFor(string googleAdId, string packageId)
    {
        if (!_packages.TryGetValue(packageId, out var byPackage))
            return null;
        return _players.TryGetValue(googleAdId, out var own) ? own : byPackage;
    }

    public AdUnitIds? AdUnitsOfPackage(string packageId) => _packages.GetValueOrDefault(packageId);

    public void SetPlayerAdUnits(string googleAdId, AdUnitIds? ids)
    {
        if (ids is null)
            _players.TryRemove(googleAdId, out _);
        else
            _players[googleAdId] = ids;
    }

    public bool IsVouched(string gaid) => _vouched.ContainsKey(gaid);

    public void SetVouched(string gaid, bool vouched)
    {
        if (vouched)
            _vouched[gaid] = 0;
        else
            _vouched.TryRemove(gaid, out _);
    }

    public IReadOnlyList<string> Vouched => _vouched.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// The document's four texts. The links text is the intro line, every link followed by an
    /// empty line, then the closing lines; every line ends in CR LF.
    /// </summary>
    public static byte[] BuildConsentDocument(ConsentSeed seed, string contactAddress, IReadOnlyList<string> links)
    {
        const string EOL = "\r\n";
        var linksText = new StringBuilder();
        linksText.Append(seed.LinksIntro).Append(EOL);
        foreach (var link in links)
            linksText.Append(link).Append(EOL).Append(EOL);
        foreach (var line in seed.LinksOutro)
            linksText.Append(line).Append(EOL);

        var data = new JsonArray(
            Item("main_text", seed.MainText.Replace("{contact}", contactAddress, StringComparison.Ordinal)),
            Item("analytics_text", seed.AnalyticsText),
            Item("ads_text", seed.AdsText),
            Item("links_to_partners", linksText.ToString()));
        return Encode(new JsonObject { ["data"] = data });

        static JsonObject Item(string name, string text) => new() { ["name"] = name, ["text"] = text };
    }

    private static byte[] Encode(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Wire));
}
