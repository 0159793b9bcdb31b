/*
 * Fetches the remote part of the label and joins it to the custom entries on each Get.
 * RetrievePlacements stores the remote string through Set, either at once or after a configuration
 * update it subscribes to. The state sits in the current scene's services, so a new scene starts
 * with nothing retrieved.
 */
using Quillbrook.Engine;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// The placement label sent with every show: one remote string and optional custom entries.
public static class Placements
{
    public const string PLACEMENT_KEY_REMOTE = "max_placement";

    // one set per scene, so two scenes side by side (tests) never share a placement
    sealed class State
    {
        public string PlacementCurrent = "";
        public bool IsRetrieved;
        public Dictionary<string, string>? PlacementsCustom;
    }

    static State S => Scene.Current.Services.GetOrAdd(static () => new State());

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
        // Unsubscribing first keeps handlers from piling up, since RetrievePlacements subscribes
        // again if the values are still not marked as updated.
        var remote = FirebaseRemoteConfigController.instance;
        if (remote != null) remote.onUpdated -= OnFirebaseUpdate;
        RetrievePlacements();
    }

    public static void Set(string plc)
    {
        var s = S;
        s.IsRetrieved = true;
        s.PlacementCurrent = plc;
        AdNetworksManager.Log("Retrieved placement: " + plc);
    }

    public static string Get()
    {
        var s = S;
        // Before retrieval the custom entries are left out too; afterwards "home" with entries "a"
        // and "b" gives "home|a b".
        return !s.IsRetrieved ? "max_placement_invalid" : s.PlacementCurrent + _GetPlacementsCust(s);
    }

    public static void AddPlacementCustom(string placement, string identifier)
    {
        var custom = S.PlacementsCustom ??= new Dictionary<string, string>();
        // An entry without an identifier is numbered by the current count, so the first becomes
        // "plc_0"; a repeated identifier replaces its earlier entry.
        var key = string.IsNullOrEmpty(identifier) ? "plc_" + custom.Count : identifier;
        custom[key] = placement;
    }

    static string _GetPlacementsCust(State s)
    {
        if (s.PlacementsCustom == null || s.PlacementsCustom.Count == 0) return "";
        var result = "|" + string.Join(" ", s.PlacementsCustom.Values);
        AdNetworksManager.Log("Placement custom: " + result);
        return result;
    }
}
