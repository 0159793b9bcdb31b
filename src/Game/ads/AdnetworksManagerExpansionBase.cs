/*
 * Stands between the game and the manager held in `ad`, passing each request on with its arguments
 * unchanged. The forwarding methods are virtual, so a subclass overrides only the requests it
 * wants to alter and reaches the normal behaviour through the base method. On waking, it can put
 * itself in `AdNetworksManager.Current`, so that callers using that property reach it first.
 */
using Quillbrook.Engine;
using EngineLog = Quillbrook.Engine.Log;

namespace Quillbrook.Ads;

/// A decorator in front of the ad manager: forwards every request, and when it is the main ads
/// controller the game's requests go through it.
public abstract class AdnetworksManagerExpansionBase<T> : AdNetworkSelectorExtensionBase<T>, IAdnetworksManager
    where T : AdnetworksManagerExpansionBase<T>
{
    public bool isMainAdsController;
    public bool isLog = true;

    protected virtual string logPrefix => "AdExp";

    protected override void AwakeSingleton()
    {
        base.AwakeSingleton();
        // The flag is read only here, so it must be set before the object wakes; changing it later
        // does not move `Current`.
        if (isMainAdsController) AdNetworksManager.Current = this;
    }

    public SceneObject gameObject => SceneObject;
    /// <summary>
    /// The forwarding methods use `ad` without a null test, so it has to be available before the
    /// first request.
    /// </summary>
    public virtual void HideBanner() => ad.HideBanner();
    public virtual void DisableAds() => ad.DisableAds();
    public virtual BannerAdUnit? GetBanner(string name) => ad.GetBanner(name);
    public virtual InterstitialAdUnit? GetInterstitial(string name) => ad.GetInterstitial(name);
    public virtual RewardedAdUnit? GetRewardedVideo(string name) => ad.GetRewardedVideo(name);
    public virtual bool IsInterstitialLoaded(string name) => ad.IsInterstitialLoaded(name);
    public virtual bool IsRewardedVideoReady(string name) => ad.IsRewardedVideoReady(name);
    public virtual bool RewardedVideoLoaded(string name) => ad.RewardedVideoLoaded(name);
    public virtual void ShowBanner(string name, string placement, bool isForced) => ad.ShowBanner(name, placement, isForced);
    public virtual void ShowInterstitial(string name) => ad.ShowInterstitial(name);
    public virtual void ShowInterstitial(Action? onAdClosed, string identifier) => ad.ShowInterstitial(onAdClosed, identifier);
    public virtual void ShowRewardedVideo(Action<bool>? onRewardVideoWatched, string identifier, bool isForced, string placement, Action? onShowingError) =>
        ad.ShowRewardedVideo(onRewardVideoWatched, identifier, isForced, placement, onShowingError);

    public void Log(string msg)
    {
        if (isLog) EngineLog.Info("###" + logPrefix + " gameObject.name  : " + msg);
    }
}
