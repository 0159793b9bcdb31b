using Quillbrook.Engine;
using Quillbrook.Ads;
using Quillbrook.Consent;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.Monetisation;

/// What the publisher hears of merge passes: one second after the last pass of a burst, an
/// interstitial is asked for the placement "mid_game"; every fifth pass since the application
/// started adds to the stored "_fivecount" and sends it to the stats sender.
public class MergeReports : Behaviour
{
    float _lastPass = float.NaN;

    public void Listen(GameEvents events) => events.OnMergePass += MergePassed;

    void MergePassed(GameEvents.MergePass pass)
    {
        var stamp = pass.Time;
        _lastPass = stamp;
        Coroutines.ActionDelayed(() =>
        {
            // a later pass has scheduled its own request
            if (_lastPass == stamp) AdNetworksManager.Current.ShowInterstitial("mid_game");
        }, 1f);
        if (pass.Pass <= 0 || pass.Pass % 5 != 0) return;
        var prefs = Scene.Current.Prefs;
        var fives = prefs.GetInt("_fivecount", 0) + 1;
        prefs.SetInt("_fivecount", fives);
        NetworkStatsSender.instance?.SubmitScoreAmount(GameDataManager.Instance.LevelUnlock, fives, true);
    }
}
