using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillbrook.PublisherServer;

/// <summary>The seed file: what the server serves until the admin endpoint changes it.</summary>
public sealed class Seed
{
    public JsonObject RemoteValues { get; set; } = [];
    public ConsentSeed Consent { get; set; } = new();
    public AdUnitsSeed AdUnits { get; set; } = new();
    public List<string> VouchedPlayers { get; set; } = [];

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks a seed file; any fault in it stops the start with one plain reason.</summary>
    public static Seed Load(string path)
    {
        Seed? seed;
        try
        {
            seed = JsonSerializer.Deserialize<Seed>(File.ReadAllText(path), Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new PublisherSetupException($"cannot read the seed file {path}: {e.Message}");
        }
        if (seed is null)
            throw new PublisherSetupException($"the seed file {path} is empty");
        seed.Check(path);
        return seed;
    }

    private void Check(string path)
    {
        var bad = RemoteValues.FirstOrDefault(p => !IsScalar(p.Value));
        if (bad.Key is not null)
            throw new PublisherSetupException($"the seed file {path}: remote value \"{bad.Key}\" is not a text, number or boolean");
        foreach (var (name, ids) in AdUnits.Packages.Concat(AdUnits.Players))
        {
            if (ids is null || !ids.IsComplete)
                throw new PublisherSetupException($"the seed file {path}: ad-unit ids of \"{name}\" lack one of the three identifiers");
        }
    }

    public static bool IsScalar(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False;
}

/// <summary>The texts of the consent document; "{contact}" in the main text is the contact address.</summary>
public sealed class ConsentSeed
{
    public string MainText { get; set; } = "";
    public string AnalyticsText { get; set; } = "";
    public string AdsText { get; set; } = "";
    public string LinksIntro { get; set; } = "";
    public List<string> LinksOutro { get; set; } = [];
}

/// <summary>Ad-unit ids per application package (also its fallback file) and per player.</summary>
public sealed class AdUnitsSeed
{
    public Dictionary<string, AdUnitIds> Packages { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, AdUnitIds> Players { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>A setting or seed that keeps the server from starting; its message is the one line shown.</summary>
public sealed class PublisherSetupException(string message) : Exception(message);
