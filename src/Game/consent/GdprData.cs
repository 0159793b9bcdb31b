using System.Text.Json;

namespace Quillbrook.Consent;

/// The consent document: the publisher's texts by name ("main_text", "analytics_text", "ads_text",
/// "links_to_partners").
public sealed class GdprData
{
    public List<GdprTextItem> data { get; set; } = new();

    /// Reads a document; one that is no JSON, has no "data" list or an item without a name or a
    /// text throws, so the caller falls back to the built-in texts instead of showing holes.
    public static GdprData Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException("the consent document has no \"data\" list");
        var d = new GdprData();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("text", out var t) || t.ValueKind != JsonValueKind.String)
                throw new FormatException("an item of the consent document lacks its \"name\" or \"text\"");
            d.data.Add(new GdprTextItem { name = n.GetString()!, text = t.GetString()! });
        }
        return d;
    }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// The text of the first item with that name; none when absent.
    public string? Get(string name) => data.FirstOrDefault(i => i.name == name)?.text;
}
