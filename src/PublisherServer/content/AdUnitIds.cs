using System.Text.Json.Serialization;

namespace Quillbrook.PublisherServer;

/// <summary>The three ad-unit identifiers the service hands to one player (or a whole package).</summary>
public sealed record AdUnitIds(
    [property: JsonPropertyName("banner_ad_unit_id")] string BannerAdUnitId,
    [property: JsonPropertyName("rewarded_ad_unit_id")] string RewardedAdUnitId,
    [property: JsonPropertyName("interstitial_ad_unit_id")] string InterstitialAdUnitId)
{
    [JsonIgnore]
    public bool IsComplete =>
        !string.IsNullOrEmpty(BannerAdUnitId) && !string.IsNullOrEmpty(RewardedAdUnitId) && !string.IsNullOrEmpty(InterstitialAdUnitId);
}
