namespace Quillbrook;

/// The placement label sent with every show: one remote string and optional custom entries.
public static class Placements
{
    public const string PLACEMENT_KEY_REMOTE = "max_placement";

    static string _placementCurrent = "";
    static bool _isRetrieved;
    static Dictionary<string, string>? _placementsCustom;

    public static void RetrievePlacements()
    {
        if (AdNetworksHelper.IsRemoteUpdated)
        {
            Set(AdNetworksHelper.GetRemote<string>(PLACEMENT_KEY_REMOTE, "") ?? "");
            return;
        }
        var remote = FirebaseRemoteConfigController.instance;
        if (remote != null) remote.onUpdated += OnFirebaseUpdate;
    }

    static void OnFirebaseUpdate()
    {
        var remote = FirebaseRemoteConfigController.instance;
        if (remote != null) remote.onUpdated -= OnFirebaseUpdate;
        RetrievePlacements();
    }

    public static void Set(string plc)
    {
        _isRetrieved = true;
        _placementCurrent = plc;
        AdNetworksManager.Log("Retrieved placement: " + plc);
    }

    public static string Get() => !_isRetrieved ? "max_placement_invalid" : _placementCurrent + _GetPlacementsCust();

    public static void AddPlacementCustom(string placement, string identifier)
    {
        _placementsCustom ??= new Dictionary<string, string>();
        var key = string.IsNullOrEmpty(identifier) ? "plc_" + _placementsCustom.Count : identifier;
        _placementsCustom[key] = placement;
    }

    static string _GetPlacementsCust()
    {
        if (_placementsCustom == null || _placementsCustom.Count == 0) return "";
        var result = "|" + string.Join(" ", _placementsCustom.Values);
        AdNetworksManager.Log("Placement custom: " + result);
        return result;
    }
}
