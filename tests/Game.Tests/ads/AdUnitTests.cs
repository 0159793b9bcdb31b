/*
 * Runs the kit's rewarded, interstitial and banner units through a KitRig and compares their
 * stored status, log lines and callbacks with what is expected. Each test builds its own rig,
 * waits until the manager is up or the adverts are ready, changes one condition such as the allow
 * check, network or failure rate, and then steps the rig until the effect shows. Log lines carry
 * the rig's time, so retry gaps are measured from them. Most waits name a step limit, and the
 * assertion around them turns a timeout into a failure.
 */
using Quillbrook.Platform;
using static Quillbrook.Ads.AdUnit.LoadStatus;
using Quillbrook.Ads;

namespace Quillbrook.Tests.ads;

public class AdUnitTests
{
    /// <summary>
    /// Most log checks compare whole lines, so this prefix and the texts after it must match the
    /// kit's log to the letter.
    /// </summary>
    const string Ads = "### [ADS]: ";

    public enum Move { Load, LoadRefused, Loaded, LoadFailed, ShowServed, Closed, ShowFailed, BannerHide }

    // from, event, to: the unit's stored status through the real SDK and its worker-thread events
    [Theory]
    [InlineData(Move.Load, AdUnit.LoadStatus.none, loading)]
    [InlineData(Move.LoadRefused, AdUnit.LoadStatus.none, AdUnit.LoadStatus.none)]
    [InlineData(Move.Loaded, loading, loaded)]
    [InlineData(Move.LoadFailed, loading, failed)]
    [InlineData(Move.ShowServed, loaded, showing)]
    [InlineData(Move.Closed, showing, loading)]
    [InlineData(Move.ShowFailed, showing, failed)]
    [InlineData(Move.BannerHide, loading, loaded)]
    public void The_stored_status_follows_the_table(Move move, AdUnit.LoadStatus from, AdUnit.LoadStatus to)
    {
        // The captured flag refuses adverts only in the LoadRefused row. The checker goes in
        // through setUp because the unit asks for its first load while it starts.
        var allowed = move != Move.LoadRefused;
        using var rig = new KitRig(loadSeconds: 0.5f, setUp: m => m.AddAdsAllowChecker(() => allowed));
        // Forced before the wait for initialisation, so that the very first load is the one that
        // fails.
        if (move == Move.LoadFailed) rig.Sdk.ForceLoad(AdFormat.Rewarded, false);
        Assert.True(rig.Until(() => rig.Manager.IsInitialized));
        var unit = move == Move.BannerHide ? (AdUnit)rig.Banner : rig.Rewarded;
        if (move is Move.Load or Move.LoadRefused)
        {
            // the unit asked for its first load as it started
            Assert.Equal(to, unit.storedStatus);
            // A refused load leaves the status at none, just as if nothing had been tried, so the
            // single retry line is what proves the attempt. An accepted load must have written no
            // such line.
            Assert.Equal(move == Move.Load ? 0 : 1, rig.Count(Ads + "rewarded rewarded: Retry Load after a 2 seconds..."));
            return;
        }
        // A row that starts from showing first waits for loaded, because the show itself is made
        // in the switch below.
        Assert.True(rig.Until(() => unit.storedStatus == (from == showing ? loaded : from)));
        // past the second load request a unit sends a second after it starts
        if (from is showing or loaded) rig.Run(1.2);
        switch (move)
        {
            case Move.Loaded:
            case Move.LoadFailed:
                // Waits for any status other than loading, so a wrong outcome is reported by the
                // final comparison instead of as a timeout.
                Assert.True(rig.Until(() => unit.storedStatus != loading));
                break;
            case Move.ShowServed:
                // Checked again because the unit ran on for 1.2 seconds. No step follows Show, so
                // the status has to become showing within the call.
                Assert.True(rig.Until(() => unit.storedStatus == loaded));
                rig.Rewarded.Show(_ => { }, false);
                break;
            case Move.Closed:
                rig.Rewarded.Show(_ => { }, false);
                // The first status seen after showing must already be loading: the unit asks for
                // its next advert without being told to.
                Assert.True(rig.Until(() => unit.storedStatus != showing, 600));
                break;
            case Move.ShowFailed:
                rig.Sdk.ForceDisplayFailure(AdFormat.Rewarded);
                rig.Rewarded.Show(_ => { }, false);
                Assert.True(rig.Until(() => unit.storedStatus != showing, 600));
                break;
            case Move.BannerHide:
                // No step follows, so Hide must turn loading into loaded within the call.
                rig.Banner.Hide();
                break;
        }
        Assert.Equal(to, unit.storedStatus);
    }

    [Fact]
    public void Refused_loads_retry_every_two_seconds_until_adverts_are_allowed()
    {
        var allowed = false;
        using var rig = new KitRig(setUp: m => m.AddAdsAllowChecker(() => allowed));
        Assert.True(rig.Until(() => rig.Manager.IsInitialized));
        // With a try at about 0, 2, 4 and 6 seconds, 6.1 seconds hold exactly four refusals.
        rig.StepSeconds(6.1);
        var retries = rig.Logs.Where(l => l.line == Ads + "rewarded rewarded: Ads not allowed!").Select(l => l.time).ToList();
        Assert.Equal(4, retries.Count);
        // A retry may not come early, apart from rounding, and may be at most one and a half
        // sixtieths of a second late, since a wait can only end on a frame.
        for (var i = 1; i < retries.Count; i++) Assert.InRange(retries[i] - retries[i - 1], 2.0 - 1e-6, 2.0 + 1.5 / 60);
        allowed = true;
        Assert.True(rig.Until(() => rig.Rewarded.storedStatus == loaded, 600));
    }

    [Fact]
    public void A_failed_load_retries_after_five_seconds_and_without_network_when_it_returns()
    {
        using var rig = new KitRig(failureRate: 1f);
        Assert.True(rig.Until(() => rig.Manager.IsInitialized));
        Assert.True(rig.Until(() => rig.Rewarded.storedStatus == failed));
        var failedAt = rig.Time;
        Assert.True(rig.Until(() => rig.Rewarded.storedStatus == loading, 600));
        // The status is only looked at between steps, so the five seconds get three sixtieths of
        // slack.
        Assert.InRange(rig.Time - failedAt, 5.0 - 1e-6, 5.0 + 3.0 / 60);

        // the next failure finds no network: nothing until it comes back
        rig.Network = false;
        // The load already under way still ends as failed; only the retry after it is held back.
        Assert.True(rig.Until(() => rig.Rewarded.storedStatus == failed));
        Assert.Contains(Ads + "rewarded rewarded: NO INTERNET - waiting", rig.Lines);
        var offline = rig.Time;
        // Twenty seconds cover several five-second retry periods, so a retry that ignored the
        // missing network would show up.
        rig.Run(20);
        Assert.Equal(failed, rig.Rewarded.storedStatus);
        // retries already under way ran out; nothing new was tried while offline
        var lastTry = rig.Logs.Last(l => l.line == Ads + "rewarded rewarded: Status changed: loading").time;
        // A five-second wait begun before the network went may still end in a try, which gives 5
        // seconds plus half a second of margin.
        Assert.True(lastTry < offline + 5.5, $"a load was tried at {lastTry}, offline since {offline}");
        // Loads are allowed to succeed before the network returns, so the try set off by its
        // return is the one that loads.
        rig.Sdk.Options.FailureRate = 0f;
        rig.Network = true;
        Assert.True(rig.Until(() => rig.Rewarded.storedStatus == loaded, 900));
    }

    /// <summary>
    /// With 60, loads start to succeed 54 seconds into game time, and the next five-second retry
    /// brings the video in well before ninety. With null each load fails, the wait runs out and the
    /// callback has not been called.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(null, false)]
    public void A_forced_show_waits_up_to_ninety_seconds_of_game_time_for_its_load(float? loadsAt, bool shown)
    {
        using var rig = new KitRig(failureRate: 1f);
        Assert.True(rig.Until(() => rig.Manager.IsInitialized));
        bool? watched = null;
        rig.Rewarded.Show(w => watched = w, true);
        Assert.Contains(Ads + "rewarded rewarded: Wait initAndLoad", rig.Lines);
        // a paused game extends the wait: 30 s of real time pass without game time
        rig.Scene.Clock.TimeScale = 0f;
        // Were these thirty seconds counted, the row that loads at 60 would already be at its
        // limit of ninety.
        rig.StepSeconds(30);
        rig.Scene.Clock.TimeScale = 1f;
        if (loadsAt != null)
        {
            rig.StepSeconds(loadsAt.Value - 6);
            rig.Sdk.Options.FailureRate = 0f;
        }
        // The result is not asserted because either log line ends the wait; the next two checks
        // tell which one came. The limit of 100 * 60 steps leaves room beyond the ninety seconds.
        rig.Until(() => rig.Lines.Any(l => l.Contains("Wait FAIL") || l.Contains("SHOWING after waiting")), 100 * 60);
        Assert.Equal(shown, rig.Lines.Contains(Ads + "rewarded rewarded: SHOWING after waiting"));
        // Only the leading 9 of the logged number is compared, so the wait may overrun ninety by a
        // fraction.
        Assert.Equal(!shown, rig.Lines.Any(l => l.StartsWith(Ads + "rewarded rewarded: Wait FAIL (9", StringComparison.Ordinal)));
        if (shown) Assert.True(rig.Until(() => watched != null, 600));
        else Assert.Null(watched);
    }

    [Fact]
    public void Closing_an_interstitial_runs_one_queued_action_in_its_order()
    {
        using var rig = new KitRig();
        rig.UntilReady();
        // The handler and the callback write to the same log as the kit, which lets one list show
        // the order of them all.
        rig.Inter.OnClosed += () => Quillbrook.Engine.Log.Info("event OnClosed");
        rig.Manager.ShowInterstitial(() => Quillbrook.Engine.Log.Info("callback"), "");
        Assert.True(rig.Until(() => rig.Lines.Contains("callback"), 600));
        var lines = rig.Logs;
        var start = lines.FindIndex(l => l.line == Ads + "interstitial interstitial: _Closed! (add cooldown) HideSpinner");
        // Drops two kinds of log line that are not part of the order under test, then keeps as
        // many lines as the expected list has.
        var tail = lines.Skip(start).Select(l => l.line).Where(l => !l.Contains("LOAD Inter max") && !l.Contains("SET ADS SHOWED")).Take(7).ToList();
        // The status is none when OnClosed is raised and loading when the callback runs. The last
        // line shows that a further load request after the callback finds the reload already
        // begun.
        Assert.Equal(new[]
        {
            Ads + "interstitial interstitial: _Closed! (add cooldown) HideSpinner",
            Ads + "interstitial interstitial: Closed showing",
            Ads + "interstitial interstitial: Status changed: none",
            "event OnClosed",
            Ads + "interstitial interstitial: Status changed: loading",
            "callback",
            Ads + "interstitial interstitial: Already loading",
        }, tail);
        // all of it in one frame
        Assert.Single(lines.Skip(start).TakeWhile(l => l.line != "callback").Select(l => l.time).Distinct());
        // Closing the advert must have restarted the count that the intervals are measured from.
        Assert.True(AdsIntervals.secondsAfterLastAds < 5);
    }

    [Fact]
    public void An_interstitial_inside_its_interval_is_refused_and_its_callback_never_runs()
    {
        // No advert has been shown in this rig yet, so the sixty seconds also hold back the first
        // one.
        using var rig = new KitRig(interval: 60f);
        rig.UntilReady();
        var closed = 0;
        rig.Manager.ShowInterstitial(() => closed++, "");
        Assert.Contains(Ads + "interstitial interstitial: Showing NOT ALLOWED BY INTERVALS", rig.Lines);
        Assert.Equal(loaded, rig.Inter.storedStatus);
        // Gives a late callback time to arrive before the count is read.
        rig.StepSeconds(3);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_show_refused_by_the_ads_allowed_check_at_the_last_moment_goes_back_to_loaded()
    {
        var allowed = true;
        using var rig = new KitRig(setUp: m => m.AddAdsAllowChecker(() => allowed));
        rig.UntilReady();
        // Withdrawn only after the advert has loaded, so the refusal comes from the check made at
        // the show and not from the one before a load.
        allowed = false;
        rig.Manager.ShowInterstitial("");
        Assert.Contains(Ads + "interstitial interstitial: MaxInter NotAllowed", rig.Lines);
        Assert.Equal(loaded, rig.Inter.storedStatus);
        allowed = true;
        // No step lies between the two shows, so the same loaded advert must still be usable after
        // the refusal.
        rig.Manager.ShowInterstitial("");
        Assert.Equal(showing, rig.Inter.storedStatus);
    }

    [Fact]
    public void A_watched_rewarded_video_reports_true_once_and_counts_the_reward()
    {
        using var rig = new KitRig();
        rig.UntilReady();
        var results = new List<bool>();
        rig.Manager.ShowRewardedVideo(results.Add, "", false, "", null);
        Assert.True(rig.Until(() => results.Count > 0, 600));
        // Runs on for a second so that a second report would be caught.
        rig.StepSeconds(1);
        Assert.Equal(new[] { true }, results);
        // The reward is counted both on the unit and in the preference store.
        Assert.Equal(1, rig.Rewarded.counterReward);
        Assert.Equal(1, rig.Scene.Prefs.GetInt("c_rewarded_rewarded_rew"));
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_display_reports_false_or_only_runs_the_error_callback()
    {
        using var rig = new KitRig();
        rig.UntilReady();
        var results = new List<bool>();
        rig.Sdk.ForceDisplayFailure(AdFormat.Rewarded);
        // With null as the error callback, the failure is reported as false through the result
        // callback.
        rig.Manager.ShowRewardedVideo(results.Add, "", false, "", null);
        Assert.True(rig.Until(() => results.Count > 0, 600));
        Assert.Equal(new[] { false }, results);

        Assert.True(rig.Until(() => rig.Rewarded.storedStatus == loaded, 900));
        var errors = 0;
        rig.Sdk.ForceDisplayFailure(AdFormat.Rewarded);
        // With an error callback given, that one runs and the result callback stays silent, so the
        // list still holds only the false from the first show.
        rig.Manager.ShowRewardedVideo(results.Add, "", false, "", () => errors++);
        Assert.True(rig.Until(() => errors > 0, 600));
        rig.StepSeconds(1);
        Assert.Single(results);
    }
}
