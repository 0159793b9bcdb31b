namespace Quillbrook.Platform;

/// Draws the simulated adverts in the game's window. Called from any thread, sometimes under the
/// SDK's lock: an implementation only takes note and draws on its own frame, in call order.
public interface IAdPresenter
{
    void ShowFullScreen(FullScreenAd ad);
    void ShowBanner(BannerAd banner);
    void HideBanner(string adUnitId);
}
