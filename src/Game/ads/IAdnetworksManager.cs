namespace Quillbrook;

/// The game's way to ask for adverts.
public interface IAdnetworksManager
{
    void ShowInterstitial(string identifier);
}
