/*
 * Drives the popup frame by frame through a CapRig and judges it by its State, the captured log
 * lines and the callbacks it runs. Times are measured from timeEnabled on the real-time clock,
 * because the game clock stands still while the popup is up. Expected moments carry a margin of a
 * few frames, since events land on frame boundaries. Tests that need the popup to sit waiting make
 * loads fail with a failure rate of 1, and so wait for IsInitialized instead of UntilReady. The
 * last test turns to the banner's backdrop, which has no part in the popup.
 */
using Quillbrook.Platform;
using static Quillbrook.Ads.AdUnit.LoadStatus;
using Quillbrook.Ads;

namespace Quillbrook.Tests.ads;

/// The popup before a full-screen advert: its countdown and load wait on real time, what it does
/// with the unit handed to it, the safety hide, and game time held while it shows.
public class LoadingScreenPopupTests
{
    const string ShowAction = "###Spinner: Show Action!";
    const string FailAction = "###Spinner: FAIL Action!";

    static double Since(CapRig rig, double realStart) => rig.Kit.Scene.Clock.RealTime - realStart;

    [Fact]
    public void An_ads_break_counts_5_to_1_over_2_5_s_then_waits_up_to_4_s_for_the_load()
    {
        // With each load failing, the unit never becomes ready and the popup has to use up its
        // whole wait.
        using var rig = new CapRig(popup: true, adsBreak: true, failureRate: 1f);
        Assert.True(rig.Kit.Until(() => rig.Kit.Manager.IsInitialized));
        var popup = rig.Popup!;
        rig.Kit.Manager.ShowInterstitial(true, "");
        Assert.True(popup.State);
        var shownAt = popup.timeEnabled;
        var counts = new List<(string text, double at)>();
        // The 10 s limit, well past the expected 6.5 s, ends the loop if the failure never comes,
        // and the assertions below then report it.
        while (!rig.Lines.Contains(FailAction) && Since(rig, shownAt) < 10)
        {
            var text = rig.Countdown!.Value;
            // Notes each text at the first frame it appears; blanks and repeats of the last text
            // are skipped, so five entries mean five distinct steps.
            if (text != "" && (counts.Count == 0 || counts[^1].text != text)) counts.Add((text, Since(rig, shownAt)));
            rig.Kit.Step();
        }
        Assert.True(counts.Count == 5, string.Join(" ", counts));
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, counts.Select(c => c.text));
        // Each number stands for 0.5 s, and five of them make the 2.5 s countdown. The margin of
        // one and a half frames, 0.025 s, absorbs rounding to frames.
        for (var i = 1; i < counts.Count; i++) Assert.True(Math.Abs(counts[i].at - counts[i - 1].at - 0.5) < 1.5 / 60, string.Join(" ", counts));
        // the wait ends 4 s after the countdown, and the unit hears it was not shown
        Assert.InRange(Since(rig, shownAt), 6.5 - 1e-3, 6.5 + 3.0 / 60);
        Assert.Contains("### [ADS]: interstitial interstitial: Can't show AFTER spinner", rig.Lines);
        // The hide may follow the failure action by a frame or two.
        rig.Kit.Step(2);
        Assert.False(popup.State);
    }

    [Fact]
    public void A_loaded_unit_shows_as_soon_as_the_countdown_ends()
    {
        using var rig = new CapRig(popup: true, adsBreak: true);
        rig.Kit.UntilReady();
        bool? watched = null;
        rig.Current.ShowRewardedVideo(w => watched = w, "", true, "", null);
        var shownAt = rig.Popup!.timeEnabled;
        Assert.True(rig.Kit.Until(() => rig.Lines.Contains(ShowAction), 600));
        // The advert is already loaded, so none of the 4 s load wait is added to the 2.5 s
        // countdown.
        Assert.InRange(Since(rig, shownAt), 2.5 - 1e-3, 2.5 + 2.5 / 60);
        Assert.Equal(showing, rig.Kit.Rewarded.storedStatus);
        // the close of the video hides the popup and gives game time back
        Assert.True(rig.Kit.Until(() => watched != null, 900));
        Assert.True(watched);
        Assert.False(rig.Popup.State);
        Assert.Equal(1f, rig.Kit.Scene.Clock.TimeScale);
    }

    [Fact]
    public void A_second_show_restarts_the_phase_and_replaces_the_actions()
    {
        // The time is measured from the first Show. The second comes 1.5 s in and starts a full
        // 2.5 s countdown, so an action is due at 4 s; had the first countdown carried on, it
        // would have come at 2.5 s.
        using var rig = new CapRig(popup: true, adsBreak: true);
        rig.Kit.UntilReady();
        var popup = rig.Popup!;
        popup.isAdsBreak = true;
        var ran = new List<string>();
        popup.Show(rig.Kit.Inter, () => ran.Add("first"), () => ran.Add("first failed"));
        var shownAt = popup.timeEnabled;
        rig.Kit.StepSeconds(1.5);
        popup.Show(rig.Kit.Rewarded, () => ran.Add("second"), () => ran.Add("second failed"));
        Assert.True(rig.Kit.Until(() => ran.Count > 0, 600));
        // Neither of the first pair appears: the replaced actions are dropped, not run as
        // failures.
        Assert.Equal(new[] { "second" }, ran);
        Assert.InRange(Since(rig, shownAt), 1.5 + 2.5 - 1e-3, 1.5 + 2.5 + 3.0 / 60);
    }

    // an advert refused at the last moment leaves the popup up: it goes after the longest its
    // routine could have needed
    [Theory]
    [InlineData(2.5f, 4.2)]
    [InlineData(6f, 6.2)]
    public void A_popup_left_up_is_hidden_by_the_safety_hide(float counting, double hiddenAt)
    {
        // The checker reads this variable at each call. It stays true while the adverts load and
        // turns false just before the request, so the popup still comes up and the refusal comes
        // from the unit afterwards.
        var allowed = true;
        using var rig = new CapRig(popup: true, adsBreak: true, setUp: m => m.AddAdsAllowChecker(() => allowed));
        rig.Popup!._timeAdsBreakCounting = counting;
        rig.Kit.UntilReady();
        allowed = false;
        rig.Current.ShowInterstitial("");
        var shownAt = rig.Popup.timeEnabled;
        Assert.True(rig.Kit.Until(() => !rig.Popup.State, 60 * 10));
        Assert.Contains("### [ADS]: interstitial interstitial: MaxInter NotAllowed", rig.Lines);
        // The expected times fit the longer of the countdown and the 4 s load wait, plus 0.2 s: a
        // 2.5 s countdown gives 4.2, a 6 s one gives 6.2.
        Assert.InRange(Since(rig, shownAt), hiddenAt - 1e-3, hiddenAt + 2.0 / 60);
        Assert.Contains("##### HIDE", rig.Lines);
    }

    [Fact]
    public void A_hide_before_either_action_ran_runs_the_failure_so_a_rewarded_caller_hears_false()
    {
        // Failing loads keep the popup waiting, so neither action has run when the test hides it
        // after 1 s.
        using var rig = new CapRig(popup: true, failureRate: 1f);
        Assert.True(rig.Kit.Until(() => rig.Kit.Manager.IsInitialized));
        bool? watched = null;
        rig.Kit.Rewarded.Show(w => watched = w, true);
        rig.Kit.StepSeconds(1);
        Assert.Null(watched);
        rig.Popup!.Hide();
        Assert.False(watched);
        Assert.Single(rig.Lines, l => l == FailAction);
        // Runs past the point where the 4 s load wait would have ended, to show that the abandoned
        // wait does not run the failure a second time.
        rig.Kit.StepSeconds(5);
        Assert.Single(rig.Lines, l => l == FailAction);
    }

    [Fact]
    public void Game_time_stands_still_while_the_popup_shows_and_resumes_at_its_scale()
    {
        using var rig = new CapRig(popup: true, adsBreak: true, failureRate: 1f);
        Assert.True(rig.Kit.Until(() => rig.Kit.Manager.IsInitialized));
        // A scale other than 1 tells restoring the earlier value apart from simply resetting to
        // normal speed.
        rig.Kit.Scene.Clock.TimeScale = 0.5f;
        rig.Kit.Manager.ShowInterstitial(true, "");
        var gameTime = rig.Kit.Time;
        rig.Kit.StepSeconds(3);
        // Three seconds of frames have run, yet the game clock must not have moved at all, hence
        // the exact comparison.
        Assert.Equal(gameTime, rig.Kit.Time);
        Assert.Equal(0f, rig.Kit.Scene.Clock.TimeScale);
        Assert.True(rig.Kit.Until(() => !rig.Popup!.State, 60 * 10));
        Assert.Equal(0.5f, rig.Kit.Scene.Clock.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_backdrop_follows_the_banner_or_stays(bool always)
    {
        using var rig = new CapRig(showBannerOnLoad: true, setUp: m =>
        {
            m.isShowBannerOverlay = true;
            m.isShowBannerOverlayAlways = always;
        });
        Assert.True(rig.Kit.Until(() => rig.Kit.Manager.IsBannerShowing(), 900));
        // Inactive objects are searched too, because the overlay may not be showing yet.
        var overlay = rig.Kit.Scene.FindObjectOfType<BannerOverlay>(includeInactive: true)!;
        Assert.True(rig.Kit.Until(() => overlay._panel is { ActiveInHierarchy: true }, 60));
        Assert.Equal("[_] BannerOverlay", overlay.SceneObject.Name);
        var strip = overlay._panel!.Transform.Find("ImageBannerOverlay")!;
        Assert.Equal(0f, strip.AnchorMin.Y);
        Assert.InRange(strip.SizeDelta.Y, BannerOverlay.BannerHeight, BannerOverlay.BannerHeight + 20);

        rig.Current.HideBanner();
        rig.Kit.StepSeconds(0.5);
        // The backdrop counts as visible only if both the overlay object and its panel are active;
        // after the banner is hidden that must hold just in the case where it always stays.
        Assert.Equal(always, overlay.SceneObject.ActiveInHierarchy && overlay._panel.ActiveInHierarchy);
    }
}
