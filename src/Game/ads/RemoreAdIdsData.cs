using System.Text.Json;

namespace Quillbrook.Ads;

/// The ad-unit identifiers the publisher gives a player, one per format.
public sealed class RemoreAdIdsData
{
    public string banner_ad_unit_id = "";
    public string rewarded_ad_unit_id = "";
    public string interstitial_ad_unit_id = "";

    /// The identifiers in a reply body; null when it is not a JSON object whose members that are
    /// present are strings. A missing member is an empty identifier.
    public static RemoreAdIdsData? Parse(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string? Member(string name) =>
                !root.TryGetProperty(name, out var v) ? "" : v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var banner = Member("banner_ad_unit_id");
            var rewarded = Member("rewarded_ad_unit_id");
            var inter = Member("interstitial_ad_unit_id");
            if (banner == null || rewarded == null || inter == null) return null;
            return new RemoreAdIdsData { banner_ad_unit_id = banner, rewarded_ad_unit_id = rewarded, interstitial_ad_unit_id = inter };
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
