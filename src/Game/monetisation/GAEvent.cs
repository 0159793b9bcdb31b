using Quillbrook.Engine;

namespace Quillbrook;

/// Stands where the monetisation facade will be: a video counts as loaded when the current ad
/// manager says so, and the outward actions only write a log line.
public class GAEvent : MonoSingleton<GAEvent>
{
    public enum EAdName { unknow = 0, open = 1, resume = 2, pause = 3, end = 4, test = 5, overVideo = 6, doubleVideo = 7 }

    public bool FetchVideo() => AdNetworksManager.Current.RewardedVideoLoaded("");
    public void ShowVideo() => Log.Info("rewarded video requested (no ad kit yet, nothing shown)");
    public void ResetTimer() { }
    public void HideBanner() { }
    public void NoAD() => Log.Info("ad removal requested (no store yet)");
    public void Restore() => Log.Info("restore requested (no store yet)");
    public void Share(int score) => Log.Info("share requested (no share sheet yet)");
    public void OpenUrl() => Log.Info("store page requested (no store link yet)");
    public void ShowGameCenter() => Log.Info("game center");
    public void SubmitScore(int score) => Log.Info("submit score");
}
