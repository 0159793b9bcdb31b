using Quillbrook.Engine;

namespace Quillbrook.Ads;

/// The game's way to ask for adverts; the ad manager or a decorator in front of it answers.
public interface IAdnetworksManager
{
    SceneObject gameObject { get; }
    void HideBanner();
    void ShowBanner(string name, string placement, bool isForced);
    void ShowInterstitial(string name);
    void ShowInterstitial(Action? onAdClosed, string identifier);
    void ShowRewardedVideo(Action<bool>? onRewardVideoWatched, string identifier, bool isForced, string placement, Action? onShowingError);
    bool IsInterstitialLoaded(string name);
    bool IsRewardedVideoReady(string name);
    /// A rewarded video of that unit (the default one for "") is loaded and may be shown.
    bool RewardedVideoLoaded(string name);
    /// Adverts off for good (the ad removal was bought): no more interstitials or banners;
    /// rewarded videos stay.
    void DisableAds();
    BannerAdUnit? GetBanner(string name);
    InterstitialAdUnit? GetInterstitial(string name);
    RewardedAdUnit? GetRewardedVideo(string name);
}
