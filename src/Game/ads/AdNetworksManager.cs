using Quillbrook.Engine;

namespace Quillbrook;

/// Stands where the ad manager will be: it only writes down what was asked of it. No advert is
/// shown; its rewarded video counts as loaded only while `RewardedLoaded` says so, and a shown
/// one waits in `PendingReward` for whoever plays the player's part. Adverts switched off are kept
/// in the kit's own key, so they stay off on the next launch.
public class AdNetworksManager : IAdnetworksManager
{
    public const string AdsEnabledKey = "TESSEL_ADS_ENABLED";

    /// The manager the game talks to: the one in the current scene's services, this stand-in
    /// unless a test or the scene's entry installed another.
    public static IAdnetworksManager Current
    {
        get => Scene.Current.Services.GetOrAdd<IAdnetworksManager>(static () => new AdNetworksManager());
        set => Scene.Current.Services.Set(value);
    }

    /// Whether the rewarded video would be ready; false until the ad kit lands.
    public bool RewardedLoaded { get; set; }

    /// The completion of the last rewarded video shown, until someone answers it.
    public Action<bool>? PendingReward { get; set; }

    public bool BannerHidden { get; private set; }

    public static bool AdsEnabled => (Scene.CurrentOrNull?.Prefs.GetInt(AdsEnabledKey, 1) ?? 1) == 1;

    public void ShowInterstitial(string identifier)
    {
        if (!AdsEnabled)
        {
            Log.Info("### [ADS]: NoAds");
            return;
        }
        Log.Info($"### [ADS]: interstitial requested for placement \"{identifier}\" (no ad manager yet, nothing shown)");
    }

    public void ShowInterstitial(Action? onAdClosed, string identifier) => ShowInterstitial(identifier);

    public void ShowRewardedVideo(Action<bool>? onRewardVideoWatched, string identifier, bool isForced, string placement, Action? onShowingError)
    {
        if (!RewardedLoaded) return;
        Log.Info("### [ADS]: rewarded video requested (no ad manager yet, nothing shown)");
        PendingReward = onRewardVideoWatched;
    }

    public bool RewardedVideoLoaded(string name) => RewardedLoaded;
    public bool IsRewardedVideoReady(string name) => RewardedLoaded;
    public bool IsInterstitialLoaded(string name) => false;

    public void HideBanner() => BannerHidden = true;

    public void ShowBanner(string name, string placement, bool isForced)
    {
        if (AdsEnabled) BannerHidden = false;
    }

    public void DisableAds()
    {
        var prefs = Scene.Current.Prefs;
        prefs.SetInt(AdsEnabledKey, 0);
        prefs.Save();
        HideBanner();
        Log.Info("### [ADS]: adverts disabled");
    }
}
