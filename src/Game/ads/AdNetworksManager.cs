using Quillbrook.Engine;

namespace Quillbrook;

/// Stands where the ad manager will be: it only writes down what was asked of it. No advert is
/// shown, and its rewarded video counts as loaded only while `RewardedLoaded` says so.
public class AdNetworksManager : IAdnetworksManager
{
    /// The manager the game talks to: the one in the current scene's services, this stand-in
    /// unless a test or the scene's entry installed another.
    public static IAdnetworksManager Current
    {
        get => Scene.Current.Services.GetOrAdd<IAdnetworksManager>(static () => new AdNetworksManager());
        set => Scene.Current.Services.Set(value);
    }

    /// Whether the rewarded video would be ready; false until the ad kit lands.
    public bool RewardedLoaded { get; set; }

    public void ShowInterstitial(string identifier) =>
        Log.Info($"### [ADS]: interstitial requested for placement \"{identifier}\" (no ad manager yet, nothing shown)");

    public bool RewardedVideoLoaded(string name) => RewardedLoaded;
}
