namespace Quillbrook.Platform;

/// Draws the simulated adverts in the game's window. Called on the main thread.
public interface IAdPresenter
{
    void ShowFullScreen(FullScreenAd ad);
    void ShowBanner(BannerAd banner);
    void HideBanner(string adUnitId);
}
