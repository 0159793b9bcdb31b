namespace Quillbrook;

/// The game's way to ask for adverts.
public interface IAdnetworksManager
{
    void ShowInterstitial(string identifier);

    /// A rewarded video of that unit (the default one for "") is loaded and may be shown.
    bool RewardedVideoLoaded(string name);
}
