/*
 * Checks the conditions that let the review dialog open: stored share against remote share,
 * counted events, elapsed time and the flag that the player was already asked. Remote values and
 * stored preferences go in through the rig's constructor, because they must be in place before the
 * kit reads them. A call to ShowReviewCheck then counts an event if told to, tests the conditions
 * and opens the dialog at once or after a delay. The last test reaches the same check through a
 * lost game.
 */
using Quillbrook.Authoring.Popups;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Services;
using Quillbrook.Tests.flow;
using static Quillbrook.Services.RateUsPopupController;
using Quillbrook.Authoring;

namespace Quillbrook.Tests.services;

/// When the game asks for a review: the audience share, the counted games, the delay, once per
/// installation; and the review dialog that follows, answered where the player sees it.
public class RatePromptTests
{
    const string Review = ReviewManager.DialogTitle;

    /// <summary>
    /// Events and delay default to 0, so a test that names only the percentage leaves the share to
    /// decide. The values travel as strings.
    /// </summary>
    static (string, string)[] Remote(int percent, int events = 0, int delay = 0) => new[]
    {
        (FB_USER_SHOW_PERCENTAGE, percent.ToString()), (FB_SHOW_AFTER_EVENTS_COUNTED, events.ToString()), (FB_SHOW_AFTER_TIME_SECONDS, delay.ToString()),
    };

    // the remote share admits players whose own share is at most it; a debug build that never drew
    // one counts as 0
    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(100, null, true)]
    [InlineData(0, null, true)]
    [InlineData(0, 1, false)]
    [InlineData(40, 40, true)]
    [InlineData(39, 40, false)]
    public void The_audience_share_decides_who_is_asked(int remote, int? stored, bool asked)
    {
        // A null share leaves the preference unwritten. With 40 stored, a remote 40 admits the
        // player and a remote 39 does not.
        using var rig = new PopupRig(p => { if (stored is { } s) p.SetInt(USER_RATEUS_POPUP_PERCENT_KEY, s); }, Remote(remote));
        rig.Host.Step();
        rig.Rate.ShowReviewCheck(true, 0);
        Assert.Contains("### [RateUsPopup]: firebase percent is " + remote, rig.Lines);
        Assert.Equal(asked, rig.Shown?.Title == Review);
        // The flag follows the asking, not the answer: no star has been pressed here.
        Assert.Equal(asked, rig.Rate.isAlreadyRated);
    }

    [Fact]
    public void A_player_who_rated_is_never_asked_again()
    {
        using var rig = new PopupRig(p => p.SetInt(ALREADY_RATED_KEY, 1), Remote(100));
        // Many events and thirty days gone by satisfy the other conditions, so only the stored
        // flag can hold the dialog back.
        rig.Rate.EventsCounter = 50;
        rig.Offset = TimeSpan.FromDays(30);
        rig.Rate.ShowReviewCheck(true, 0);
        Assert.Contains("### [RateUsPopup]: Already rated", rig.Lines);
        Assert.Null(rig.Shown);
        // The event is counted even though the player is not asked, taking 50 to 51.
        Assert.Equal(51, rig.Rate.EventsCounter);
    }

    [Fact]
    public void The_counted_events_must_reach_the_remote_number()
    {
        using var rig = new PopupRig(null, Remote(100, events: 3));
        rig.Host.Step();
        // These two calls bring the count to 2 of 3; "Time: True" in the log shows that time was
        // not the obstacle.
        rig.Rate.ShowReviewCheck(true, 0);
        rig.Rate.ShowReviewCheck(true, 0);
        Assert.Null(rig.Shown);
        Assert.Contains(rig.Lines, l => l.StartsWith("### [RateUsPopup]: Dialog not ready. Time: True", StringComparison.Ordinal));
        rig.Rate.ShowReviewCheck(true, 0);
        Assert.Contains("### [RateUsPopup]: Dialog ready! (3/3)", rig.Lines);
        Assert.Equal(Review, rig.Shown?.Title);
    }

    [Fact]
    public void The_time_test_is_strict()
    {
        using var rig = new PopupRig(null, Remote(100, delay: 90));
        var next = rig.Rate.nextTimeShow;
        // The offset is still zero and no frame runs in between, so assigning the difference puts
        // the clock exactly on the limit.
        rig.Offset = next - rig.UtcNow;
        Assert.Equal(next, rig.UtcNow);
        // Passing false counts no event, and the threshold is 0, so time alone decides. One
        // millisecond more is enough to pass.
        rig.Rate.ShowReviewCheck(false, 0);
        Assert.Null(rig.Shown);
        Assert.Contains(rig.Lines, l => l.StartsWith("### [RateUsPopup]: Dialog not ready. Time: False", StringComparison.Ordinal));
        rig.Offset += TimeSpan.FromMilliseconds(1);
        rig.Rate.ShowReviewCheck(false, 0);
        Assert.Equal(Review, rig.Shown?.Title);
    }

    [Theory]
    [InlineData(0.00005f, 0.0)]
    [InlineData(2.0f, 2.0)]
    public void The_review_waits_the_given_delay(float delay, double expected)
    {
        using var rig = new PopupRig(null, Remote(100));
        rig.Host.Step();
        var start = rig.Scene.Clock.Time;
        rig.Rate.ShowReviewCheck(true, delay);
        // The tiny delay must open the dialog within the call itself, since no frame has been
        // stepped since.
        if (expected == 0)
        {
            Assert.Equal(Review, rig.Shown?.Title);
            return;
        }
        rig.Host.StepSeconds(expected - 0.1);
        Assert.Null(rig.Shown);
        Assert.True(rig.Host.StepUntil(() => rig.Shown != null, 30));
        // For the 2 s row the accepted wait runs from 1.999 s to 2.025 s.
        Assert.InRange(rig.Scene.Clock.Time - start, expected - 1e-3, expected + 1.5 / 60);
    }

    [Fact]
    public void A_star_answers_the_review_and_the_flow_reports_done()
    {
        using var rig = new PopupRig(null, Remote(100));
        var shown = 0;
        rig.Rate.onDialogShow += () => shown++;
        rig.Host.Step();
        rig.Rate.ShowReviewCheck(true, 0);
        Assert.Equal(1, shown);
        Assert.Equal(5, rig.View.stars.Count);
        // Index 3 is the fourth star, hence the 4 read back at the end.
        rig.Tap(rig.View.stars[3]);
        Assert.Null(rig.Shown);
        Assert.Contains("###inapprew operation isDone:True isSuccessful:True", rig.Lines);
        Assert.Contains("###inapprew Show DONE", rig.Lines);
        Assert.Equal(4, InappReviewsController.reviewManager!.LastStars);
    }

    [Fact]
    public void A_failed_review_request_is_logged_and_the_player_stays_rated()
    {
        using var rig = new PopupRig(null, Remote(100));
        InappReviewsController.reviewManager!.FailRequests = true;
        rig.Host.Step();
        rig.Rate.ShowReviewCheck(true, 0);
        Assert.Contains("###inapprew ERR PlayStoreNotFound", rig.Lines);
        Assert.Null(rig.Shown);
        // The flag is set although no dialog appeared, so the next check stops at "Already rated"
        // and the request is not repeated.
        Assert.True(rig.Rate.isAlreadyRated);
        rig.Rate.ShowReviewCheck(true, 0);
        Assert.Contains("### [RateUsPopup]: Already rated", rig.Lines);
    }

    // the kit's own delay is 90 s from start: a game lost after it brings the review up over the results
    [Fact]
    public void A_game_over_after_the_delay_asks_for_a_review()
    {
        using var rig = new FlowRig();
        var scene = rig.Host.Scene;
        rig.PastLoading();
        rig.Play();
        rig.Shoot(1, 64);
        // The clock is moved only after play has begun, so 91 s lies beyond the 90 s limit counted
        // from the start.
        UtcClock.Of(scene).Use(() => DateTime.UtcNow + TimeSpan.FromSeconds(91));
        rig.LoseNow();
        rig.Settle();
        rig.Press(rig.UI.m_Continue!, "NoThanks");
        var view = scene.FindObjectOfType<NativeDialogView>(includeInactive: true)!;
        // On a timeout the failure message carries the log lines about rating and reviews, which
        // show the condition that refused.
        Assert.True(rig.Host.StepUntil(() => view.shown != null, 120), string.Join("\n", rig.Logs.Where(l => l.Contains("Rate") || l.Contains("inapp"))));
        Assert.Equal(Review, view.shown!.Title);
        Assert.Equal(1, rig.Count("### [RateUsPopup]: counted 1 events"));
    }
}
