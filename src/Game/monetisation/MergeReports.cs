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
    const float QuietSeconds = 1f;
    // game time at which the request is due; a later pass moves it on
    float _due = float.NaN;

    public void Listen(GameEvents events) => events.OnMergePass += MergePassed;

    // a clock in Update instead of a delayed action per pass: a chain allocates nothing for it
    protected override void Update()
    {
        if (float.IsNaN(_due) || Time.time < _due) return;
        _due = float.NaN;
        AdNetworksManager.Current.ShowInterstitial("mid_game");
    }

    void MergePassed(GameEvents.MergePass pass)
    {
        _due = pass.Time + QuietSeconds;
        if (pass.Pass <= 0 || pass.Pass % 5 != 0) return;
        var prefs = Scene.Current.Prefs;
        var fives = prefs.GetInt("_fivecount", 0) + 1;
        prefs.SetInt("_fivecount", fives);
        NetworkStatsSender.instance?.SubmitScoreAmount(GameDataManager.Instance.LevelUnlock, fives, true);
    }
}
