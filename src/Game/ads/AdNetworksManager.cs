using Quillbrook.Engine;

namespace Quillbrook;

/// Stands where the ad manager will be: it only writes down what was asked of it. No advert is
/// shown, and its rewarded video counts as loaded only while `RewardedLoaded` says so.
public class AdNetworksManager : IAdnetworksManager
{
    static IAdnetworksManager? _current;

    /// The manager the game talks to.
    public static IAdnetworksManager Current
    {
        get => _current ??= new AdNetworksManager();
        set => _current = value;
    }

    /// Whether the rewarded video would be ready; false until the ad kit lands.
    public bool RewardedLoaded { get; set; }

    public void ShowInterstitial(string identifier) =>
        Log.Info($"### [ADS]: interstitial requested for placement \"{identifier}\" (no ad manager yet, nothing shown)");

    public bool RewardedVideoLoaded(string name) => RewardedLoaded;
}
