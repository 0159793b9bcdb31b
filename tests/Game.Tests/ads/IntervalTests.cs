using static Quillbrook.Ads.AdUnit.LoadStatus;
using Quillbrook.Ads;
using Quillbrook.PublisherServer;

namespace Quillbrook.Tests.ads;

/// When an interstitial may show: after the first-show delay since start, and after the interval
/// since the last full-screen advert closed; through the real SDK and the daily-cap decorator.
public class IntervalTests
{
    const string Refused = "### [ADS]: interstitial interstitial: Showing NOT ALLOWED BY INTERVALS";

    static int Refusals(CapRig rig) => rig.Lines.Count(l => l == Refused);

    /// Asks for an interstitial and says whether it started showing.
    static bool Ask(CapRig rig)
    {
        var before = Refusals(rig);
        rig.Current.ShowInterstitial("");
        if (Refusals(rig) > before) return false;
        Assert.Equal(showing, rig.Kit.Inter.storedStatus);
        return true;
    }

    static void UntilClosedAndLoaded(CapRig rig) =>
        Assert.True(rig.Kit.Until(() => rig.Kit.Inter.storedStatus == loaded, 900), "the interstitial never closed and loaded again");

    static void StepTo(CapRig rig, double secondsAfter, double mark) => rig.Kit.StepSeconds(mark + secondsAfter - rig.Kit.Time);

    [Theory]
    [InlineData(-1f, 60f, 60.0, 60.0)]
    [InlineData(30f, 90f, 30.0, 90.0)]
    public void The_first_interstitial_waits_its_own_delay_and_the_next_the_interval(float delayFirst, float between, double first, double next)
    {
        using var rig = new CapRig(intervals: new IntervalsSetting { delayFirst = delayFirst, delayBetweenAds = between });
        rig.Kit.UntilReady();
        Assert.Equal(first, rig.Kit.Inter.GetDelayCurrent(), 3);

        StepTo(rig, first - 0.5, 0);
        Assert.False(Ask(rig));
        StepTo(rig, first + 0.1, 0);
        Assert.True(Ask(rig));
        // once the first has started, the normal interval rules
        Assert.Equal(next, rig.Kit.Inter.GetDelayCurrent(), 3);

        UntilClosedAndLoaded(rig);
        var closed = rig.Kit.TimeOf("### [ADS]: interstitial interstitial: _Closed! (add cooldown) HideSpinner");
        StepTo(rig, next - 0.5, closed);
        Assert.False(Ask(rig));
        StepTo(rig, next + 0.1, closed);
        Assert.True(Ask(rig));
    }

    [Fact]
    public void A_rewarded_video_closed_20_s_ago_blocks_an_interstitial_of_a_60_s_interval()
    {
        using var rig = new CapRig(intervals: new IntervalsSetting { delayBetweenAds = 60f });
        rig.Kit.UntilReady();
        rig.Kit.StepSeconds(61 - rig.Kit.Time);
        bool? watched = null;
        rig.Current.ShowRewardedVideo(w => watched = w, "", true, "", null);
        Assert.True(rig.Kit.Until(() => watched != null, 900));
        var closed = rig.Kit.TimeOf("### [ADS]: rewarded rewarded: _Closed! (add cooldown) HideSpinner");
        StepTo(rig, 20, closed);
        Assert.False(Ask(rig));
        // the video did not count as the first interstitial
        Assert.False(IntervalsSettings.isShowedOnce);
        StepTo(rig, 60.1, closed);
        Assert.True(Ask(rig));
    }

    // a remote interval counts only once the remote values have been fetched; a decimal comma reads
    [Theory]
    [InlineData(FaultKind.None, """{"inter_delay":"45,5"}""", 45.5f)]
    [InlineData(FaultKind.Delay, """{"inter_delay":"45,5"}""", 10f)]
    [InlineData(FaultKind.None, """{"inter_delay":"soon"}""", 0f)]
    [InlineData(FaultKind.None, """{"other":"1"}""", 10f)]
    public void A_remote_interval_is_used_after_the_fetch(FaultKind fault, string remote, float expected)
    {
        using var rig = new CapRig(remote, fault, intervals: new IntervalsSetting { delayBetweenAds = 10f, isRemote = true, delayFirst = 5f });
        if (fault == FaultKind.None) rig.UntilFetched();
        else rig.Kit.Run(2);
        rig.Kit.UntilReady();
        Assert.Equal(fault == FaultKind.None, rig.Remote!.isUpdated);
        // the first delay is not remote here; once an interstitial has run, the normal one counts
        Assert.Equal(5f, rig.Kit.Inter.GetDelayCurrent());
        IntervalsSettings.isShowedOnce = true;
        Assert.Equal(expected, rig.Kit.Inter.GetDelayCurrent());
    }

    [Fact]
    public void A_clock_set_back_holds_adverts_for_no_longer_than_the_interval()
    {
        using var rig = new CapRig(intervals: new IntervalsSetting { delayBetweenAds = 60f });
        rig.Kit.UntilReady();
        rig.Kit.StepSeconds(61 - rig.Kit.Time);
        Assert.True(Ask(rig));
        UntilClosedAndLoaded(rig);
        rig.Jump(TimeSpan.FromDays(-2));
        var setBack = rig.Kit.Time;
        StepTo(rig, 59, setBack);
        Assert.False(Ask(rig));
        StepTo(rig, 60.2, setBack);
        Assert.True(Ask(rig));
    }
}
