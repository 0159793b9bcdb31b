/*
 * Checks the cap manager that stands in front of the kit's ad manager, using CapRig for the remote
 * caps and the clock. A test usually waits for the fetched values and for loaded adverts, then
 * makes requests through rig.Current. It reads the outcome from the log, the unit's status and the
 * stored counters. Counters grow from SDK events, so a test steps the rig until a count has
 * arrived, or sets or increments it by hand.
 */
using static Quillbrook.Ads.AdUnit.LoadStatus;
using Quillbrook.Ads;
using Quillbrook.Platform;

namespace Quillbrook.Tests.ads;

/// The daily caps per ad unit identifier: counted from the SDK's own display and load events,
/// kept in the preference store, wiped at the UTC day change.
public class CapTests
{
    const string C = "###ADSCOUNTER ";

    /// <summary>
    /// For test-inter, te is followed by the last two letters er turned round, which gives
    /// cnt_tere. In ab the same two letters serve twice, giving abba, and anything shorter than two
    /// characters falls back to cnt_unknown. Only these four characters enter the key, so
    /// identifiers must differ in them to be counted apart.
    /// </summary>
    [Theory]
    [InlineData("ca-app", "cnt_capp")]
    [InlineData("test-inter", "cnt_tere")]
    [InlineData("ab", "cnt_abba")]
    [InlineData("a", "cnt_unknown")]
    [InlineData("", "cnt_unknown")]
    public void Counter_keys_take_the_first_two_then_the_last_two_characters_backwards(string id, string key) =>
        Assert.Equal(key, AdNetworksManagerCap.GetSaveIdentifier(id));

    [Fact]
    public void An_interstitial_at_its_remote_cap_is_refused_and_reported_not_loaded()
    {
        // A cap is looked up as adShowCap_ followed by the identifier, and its number arrives as a
        // string.
        using var rig = new CapRig("""{"adShowCap_ca-app":"1","adShowCap_rw-2":"0"}""");
        rig.UntilFetched();
        rig.Kit.UntilReady();
        var closed = 0;
        rig.Current.ShowInterstitial(() => closed++, "");
        Assert.Contains(C + "Showing inter ca-app with counter 0 ... cap: 1", rig.Lines);
        // Waits for the reload as well, so that the refusals below come from the cap and not from
        // a missing advert.
        Assert.True(rig.Kit.Until(() => closed == 1 && rig.Kit.Inter.storedStatus == loaded, 900));
        // the counter came from the SDK's display event, under the helpers' prefixed key
        Assert.Contains(C + "Inter ca-app showed 1 times! Cap: 1", rig.Lines);
        Assert.Equal(1, rig.Kit.Scene.Prefs.GetInt("__cnt_capp"));
        // Each counted key is also entered in a comma-separated list, which disappears with the
        // counters at the day change.
        Assert.Contains("cnt_capp", rig.Kit.Scene.Prefs.GetString("__adnmc_keys").Split(','));

        Assert.False(rig.Current.IsInterstitialLoaded(""));
        Assert.Contains(C + "Inter ca-app not loaded cuz cap 1", rig.Lines);
        rig.Current.ShowInterstitial("");
        Assert.Contains(C + "Can't show inter ca-app cuz cap 1", rig.Lines);
        Assert.Equal(loaded, rig.Kit.Inter.storedStatus);

        // a cap of 0 keeps the rewarded video away altogether
        Assert.False(rig.Current.RewardedVideoLoaded(""));
        Assert.Contains(C + "Rewarded rw-2 not loaded cuz cap 0", rig.Lines);
    }

    [Fact]
    public void A_custom_unit_without_an_identifier_is_capped_by_the_one_it_shows()
    {
        using var rig = new CapRig("""{"adShowCap_ca-app":"0"}""");
        rig.UntilFetched();
        rig.Kit.UntilReady();
        // The name leads to the unit that shows ca-app, so the cap of that identifier decides.
        rig.Current.ShowInterstitial("mid_game");
        Assert.Contains(C + "Can't show inter ca-app cuz cap 0", rig.Lines);
        Assert.Equal(loaded, rig.Kit.Inter.storedStatus);
    }

    [Fact]
    public void A_stored_counter_that_is_not_a_number_counts_as_none_today()
    {
        using var rig = new CapRig("""{"adShowCap_ca-app":"1"}""");
        // Text in place of the number reads as 0. The show is therefore allowed under a cap of 1,
        // and its display event replaces the text with 1.
        rig.Kit.Scene.Prefs.SetString("__cnt_capp", "lots");
        rig.UntilFetched();
        rig.Kit.UntilReady();
        Assert.Equal(0, rig.Cap.GetAdShowCounter("ca-app"));
        rig.Current.ShowInterstitial("");
        Assert.Equal(showing, rig.Kit.Inter.storedStatus);
        Assert.True(rig.Kit.Until(() => rig.Cap.GetAdShowCounter("ca-app") == 1, 600));
    }

    /// <summary>
    /// The day change is noticed either by the manager's own periodic check or by the check made
    /// when an advert is asked for.
    /// </summary>
    public enum Seen { ByTheTimer, AtTheNextDecision }

    [Theory]
    [InlineData(Seen.ByTheTimer)]
    [InlineData(Seen.AtTheNextDecision)]
    public void The_day_change_at_midnight_utc_wipes_every_counter(Seen seen)
    {
        // Sixty seconds are left before midnight. Both adverts must be shown and counted in that
        // time, and the checks before the change confirm that nothing has been wiped yet.
        using var rig = new CapRig(utc: new DateTime(2025, 3, 14, 23, 59, 0, DateTimeKind.Utc));
        rig.Kit.UntilReady();
        rig.Current.ShowInterstitial("");
        bool? watched = null;
        Assert.True(rig.Kit.Until(() => rig.Kit.Inter.storedStatus == loaded, 900));
        rig.Current.ShowRewardedVideo(w => watched = w, "", true, "", null);
        Assert.True(rig.Kit.Until(() => watched != null, 900));
        Assert.Equal(1, rig.Cap.GetAdShowCounter("ca-app"));
        Assert.Equal(1, rig.Cap.GetAdShowCounter("rw-2"));
        Assert.Equal(new DateTime(2025, 3, 14), rig.Cap.LastReset.Date);
        Assert.DoesNotContain(C + "Wipe", rig.Lines);

        var midnight = new DateTime(2025, 3, 15, 0, 0, 0, DateTimeKind.Utc);
        if (seen == Seen.AtTheNextDecision)
        {
            // Sets the clock to 00:01:00. No step follows, so the timer gets no chance to run and
            // only the request below can notice the new day.
            rig.Jump(midnight.AddSeconds(60) - rig.UtcNow);
            Assert.DoesNotContain(C + "Wipe", rig.Lines);
            // Called for the day check it makes; its answer does not matter here.
            rig.Current.IsInterstitialLoaded("");
            // The days are counted within the year: 31 + 28 + 14 = 73 for 14 March and 74 for the
            // day after.
            Assert.Contains(C + "73 != 74", rig.Lines);
        }
        else
        {
            Assert.True(rig.Kit.Until(() => rig.Lines.Contains(C + "Wipe"), 60 * 300));
            var seenAt = rig.UtcNow;
            // The lower bound catches a wipe before midnight, the upper one a timer that takes
            // more than two minutes to notice.
            Assert.InRange((seenAt - midnight).TotalSeconds, 0, 120);
        }
        Assert.Contains(C + "Wipe", rig.Lines);
        Assert.Equal(0, rig.Cap.GetAdShowCounter("ca-app"));
        Assert.Equal(0, rig.Cap.GetAdShowCounter("rw-2"));
        Assert.False(rig.Kit.Scene.Prefs.HasKey("__adnmc_keys"));
        Assert.Equal(new DateTime(2025, 3, 15), rig.Cap.LastReset.Date);
    }

    [Fact]
    public void The_same_day_a_year_later_is_a_new_day()
    {
        using var rig = new CapRig();
        rig.Kit.UntilReady();
        rig.Cap.IncrementShowCounter("ca-app");
        // 365 days lead to 14 March 2026, again day 73 of its year, so comparing the day number
        // alone would keep the old counter.
        rig.Jump(TimeSpan.FromDays(365));
        rig.Cap.CheckReset();
        Assert.Equal(0, rig.Cap.GetAdShowCounter("ca-app"));
    }

    [Fact]
    public void A_banner_that_loaded_999_times_today_is_refused_whatever_its_remote_cap()
    {
        using var rig = new CapRig();
        rig.Kit.UntilReady();
        // The load must be counted before the counter is set by hand, or it would be added on top
        // of the 998.
        Assert.True(rig.Kit.Until(() => rig.Cap.GetAdShowCounter("bn-1") == 1), "the banner's load was not counted");
        rig.Kit.Scene.Prefs.SetInt("__cnt_bn1-", 998);
        rig.Current.ShowBanner("", "", false);
        // Without a remote value the cap is 999999. The banner still passes at 998 and is refused
        // at 999, although the log goes on naming the cap.
        Assert.Contains(C + "Showing banner bn-1 with counter 998 ... cap: 999999", rig.Lines);
        rig.Cap.IncrementShowCounter("bn-1");
        rig.Current.ShowBanner("", "", false);
        Assert.Contains(C + "Can't show banner bn-1 cuz cap 999999", rig.Lines);
    }

    [Fact]
    public void A_banner_over_its_remote_cap_is_hidden_when_it_loads()
    {
        using var rig = new CapRig("""{"adShowCap_bn-1":"0"}""", showBannerOnLoad: true);
        // the SDK stands still until the remote values are in, so the banner's load meets its cap
        // however slowly a busy machine answers
        var sdkClock = rig.Kit.Scene.FindObjectOfType<SdkClock>()!;
        sdkClock.Enabled = false;
        rig.UntilFetched();
        sdkClock.Enabled = true;
        // The load raises the counter to 1, which is over the cap of 0.
        Assert.True(rig.Kit.Until(() => rig.Lines.Contains(C + "Hide banner bn-1 due to its cap! 0"), 900));
        Assert.Contains(C + "Banner bn-1 showed 1 times! Cap: 0", rig.Lines);
        // the show waiting for that load is called off, and stays off
        rig.Kit.Run(2);
        Assert.Contains("### [ADS]: banner banner: Show dismissed!", rig.Lines);
        Assert.False(rig.Kit.Manager.IsBannerShowing());
    }

    [Fact]
    public void Before_the_manager_is_up_a_rewarded_request_hears_false_at_once()
    {
        using var rig = new CapRig();
        bool? watched = null;
        rig.Current.ShowRewardedVideo(w => watched = w, "", true, "", null);
        // A null also fails this check, so the callback must have run within the call, with no
        // step in between.
        Assert.False(watched);
    }

    [Theory]
    [InlineData(false, "inter_v2")]
    [InlineData(true, "inter_v2|a b")]
    public void The_placement_is_the_remote_one_with_the_custom_entries_after_a_bar(bool custom, string expected)
    {
        using var rig = new CapRig("""{"max_placement":"inter_v2"}""");
        // Until the remote values are in, the placement is this fixed text.
        Assert.Equal("max_placement_invalid", Placements.Get());
        rig.UntilFetched();
        // Gives the fetched value two steps to reach Placements.
        rig.Kit.Step(2);
        if (custom)
        {
            Placements.AddPlacementCustom("a", "");
            Placements.AddPlacementCustom("b", "");
        }
        Assert.Equal(expected, Placements.Get());
    }
}
