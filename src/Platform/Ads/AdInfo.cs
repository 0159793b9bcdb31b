namespace Quillbrook.Platform;

/// One advert as the mediation SDK describes it in its events.
public sealed class AdInfo
{
    public string AdUnitIdentifier { get; init; } = "";
    public AdFormat Format { get; init; }
    public string AdFormatName => Format switch { AdFormat.Banner => "BANNER", AdFormat.MRec => "MREC", AdFormat.Interstitial => "INTER", _ => "REWARDED" };
    public string NetworkName { get; init; } = "";
    public string NetworkPlacement { get; init; } = "";
    public string Placement { get; init; } = "";
    public string CreativeIdentifier { get; init; } = "";
    public double Revenue { get; init; }
    /// "exact", "estimated" or "publisher_defined".
    public string RevenuePrecision { get; init; } = "";
}
