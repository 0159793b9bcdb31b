namespace Quillbrook.Ads;

/// Placement labels a scene may name for its units; declared for scene authors, unused by the kit.
public class PlacementsSettings
{
    public string[] placementsToSet = Array.Empty<string>();
    public bool isSetAdsIntervalPlacement = true;
}
