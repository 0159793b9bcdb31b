/*
 * Covers the advert manager from SDK start-up to showing: initialisation timing, early queries,
 * refused requests, switched-off ads, banners and missing identifiers. KitRig supplies a simulated
 * SDK with chosen start and load delays, and a clock that advances as the tests step it. Much of
 * the evidence is the manager's own log lines and their times, so the exact wording of those lines
 * is part of what is tested. Most scenarios must first wait until the manager is initialised or
 * its units are ready, since requests made earlier take other paths.
 */
using Quillbrook.Engine;
using Quillbrook.Services;
using Quillbrook.Platform;
using Quillbrook.Ads;

namespace Quillbrook.Tests.ads;

public class AdManagerTests
{
    const string Ads = "### [ADS]: ";

    [Fact]
    public void Initialisation_waits_for_the_sdk_in_steps_of_three_tenths_and_the_units_start_a_tenth_later()
    {
        // With a one-second start and a check every 0.3 seconds, the checks at 0.3, 0.6 and 0.9
        // come too early and the one at 1.2 succeeds.
        using var rig = new KitRig(initSeconds: 1.0f);
        Assert.True(rig.Until(() => rig.Manager.IsInitialized));
        var ready = rig.TimeOf(Ads + "INIT 1");
        var init = rig.TimeOf(Ads + "INIT");
        // the SDK came up a second after it was asked; the next 0.3 s retry found it
        Assert.InRange(init - ready, 1.0, 1.0 + 0.3 + 2.0 / 60);
        Assert.InRange(init % 0.3, -0.001, 2.0 / 60);
        // The lower bound forgives rounding, the upper one allows two frames of lateness.
        Assert.InRange(rig.TimeOf(Ads + "AdUnits Inited!") - init, 0.1 - 1e-6, 0.1 + 2.0 / 60);
        Assert.Equal(1, rig.Count(Ads + "rewarded rewarded: AdUnit Initialized"));
    }

    [Fact]
    public void A_query_in_the_tenth_before_the_units_start_answers_no_and_forces_the_same_settings_again()
    {
        using var rig = new KitRig();
        // This line is logged before the units start, so stopping here lands inside the short gap.
        Assert.True(rig.Until(() => rig.Lines.Contains(Ads + "INIT 2")));
        Assert.False(rig.Manager.IsInitialized);
        var settings = rig.Manager.adUnitsCurrent;
        // The query has a side effect: besides answering no, it forces initialisation. That must
        // not swap the settings object or start the units twice, as the next assertions show.
        Assert.False(rig.Manager.RewardedVideoLoaded(""));
        Assert.Equal(1, rig.Count(Ads + "###FORCE INIT11"));
        Assert.Equal(1, rig.Count(Ads + "Reset"));
        Assert.Same(settings, rig.Manager.adUnitsCurrent);
        rig.UntilReady();
        Assert.Equal(1, rig.Count(Ads + "rewarded rewarded: AdUnit Initialized"));
        Assert.True(rig.Manager.RewardedVideoLoaded(""));
        Assert.Equal(rig.Manager.IsRewardedVideoReady(""), rig.Manager.RewardedVideoLoaded(""));
    }

    [Fact]
    public void An_interstitial_asked_for_while_a_rewarded_video_shows_does_nothing()
    {
        using var rig = new KitRig();
        rig.UntilReady();
        rig.Manager.ShowRewardedVideo(_ => { }, "", false, "", null);
        Assert.Equal(AdUnit.LoadStatus.showing, rig.Rewarded.storedStatus);
        var closed = 0;
        rig.Manager.ShowInterstitial(() => closed++, "");
        Assert.Contains(Ads + "Not showing interstitial! (Rewarded is showing now!)", rig.Lines);
        Assert.Equal(AdUnit.LoadStatus.loaded, rig.Inter.storedStatus);
        // Waiting out the video and a second more shows that the interstitial was dropped, not
        // queued: its close callback does not run later either.
        rig.Until(() => rig.Rewarded.storedStatus != AdUnit.LoadStatus.showing, 600);
        rig.StepSeconds(1);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void After_DisableAds_interstitials_end_with_NoAds_and_rewarded_videos_still_pay()
    {
        using var rig = new KitRig(prefsOnDisk: true);
        rig.UntilReady();
        rig.Manager.DisableAds();
        Assert.Equal(0, rig.Scene.Prefs.GetInt("TESSEL_ADS_ENABLED", 1));
        // called on its own, it has already put the key on disk
        Assert.Equal(0, new PreferenceStore(rig.PrefsFile).GetInt("TESSEL_ADS_ENABLED", 1));
        var closed = 0;
        rig.Manager.ShowInterstitial(() => closed++, "");
        Assert.Contains(Ads + "NoAds", rig.Lines);
        Assert.Equal(AdUnit.LoadStatus.loaded, rig.Inter.storedStatus);
        // Null means not answered yet, which tells a missing callback apart from a refusal.
        bool? watched = null;
        rig.Manager.ShowRewardedVideo(w => watched = w, "", false, "", null);
        Assert.True(rig.Until(() => watched != null, 600));
        Assert.True(watched);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void ShowBanner_before_initialisation_waits_without_a_limit_and_shows_once()
    {
        // The SDK takes 200 seconds to start, far longer than a usual retry limit would allow, and
        // the banner request made at the outset must survive that wait.
        using var rig = new KitRig(initSeconds: 200f);
        rig.Manager.ShowBanner("", "home", true);
        Assert.Contains(Ads + "Waiting for init", rig.Lines);
        rig.StepSeconds(199);
        Assert.False(rig.Manager.IsInitialized);
        Assert.True(rig.Until(() => rig.Manager.IsBannerShowing(), 1200));
        // The count guards against the wait loop showing the banner more than once.
        Assert.Equal(1, rig.Count(Ads + "Show Banner after waitInit "));
    }

    [Fact]
    public void The_not_ready_switch_hides_loaded_adverts_but_keeps_their_status()
    {
        using var rig = new KitRig();
        var dialogs = new NativeDialogs(null, _ => { });
        new SceneObject("Popups").AddComponent<MobileNativePopupsController>().dialogs = dialogs;
        rig.UntilReady();
        rig.Manager.isBlockLoading = true;
        Assert.False(rig.Manager.RewardedVideoLoaded(""));
        Assert.False(rig.Manager.IsInterstitialLoaded(""));
        // loadStatus is what callers are told and storedStatus what the unit really holds; the
        // switch changes the first and leaves the second alone.
        Assert.Equal(AdUnit.LoadStatus.loading, rig.Rewarded.loadStatus);
        Assert.Equal(AdUnit.LoadStatus.loaded, rig.Rewarded.storedStatus);
        var called = false;
        rig.Manager.ShowRewardedVideo(_ => called = true, "", false, "", null);
        // the player is told in a native message with one "Ok"
        Assert.Equal(AdNetworksManager.MESSAGE_ADS_NOT_READY, dialogs.Top?.Message);
        Assert.Equal("Ok", Assert.Single(dialogs.Top!.Buttons).Text);
        Assert.False(rig.Rewarded.isCanLoad);
        Assert.Contains(Ads + "rewarded rewarded: Already loading", rig.Lines);
        rig.Manager.isBlockLoading = false;
        // The advert is available again at once, with no new load, because its stored status was
        // kept.
        Assert.True(rig.Manager.RewardedVideoLoaded(""));
        // The refused request is not replayed once the switch is off.
        Assert.False(called);
    }

    [Fact]
    public void A_custom_unit_without_identifier_answers_for_the_default_and_a_default_without_one_answers_no()
    {
        using (var rig = new KitRig())
        {
            rig.UntilReady();
            var custom = rig.Manager.GetInterstitial("mid_game")!;
            Assert.NotSame(rig.Inter, custom);
            Assert.True(custom.IsLoaded());
            var closed = 0;
            rig.Manager.ShowInterstitial(() => closed++, "mid_game");
            // The custom unit is a separate object, but showing it puts the default unit into the
            // showing state.
            Assert.Equal(AdUnit.LoadStatus.showing, rig.Inter.storedStatus);
            Assert.True(rig.Until(() => closed == 1, 600));
        }
        // The identifier is blanked through setUp, so the units start without it.
        using (var rig = new KitRig(setUp: m => m.settingsDefault._rewardedVideoUnits._adUnit!.identifier = ""))
        {
            Assert.True(rig.Until(() => rig.Manager.IsInitialized));
            Assert.False(rig.Manager.RewardedVideoLoaded(""));
            bool? watched = null;
            // The refusal arrives within the Show call itself: no frame is stepped before the
            // result is read.
            rig.Rewarded.Show(w => watched = w, false);
            Assert.False(watched);
        }
    }

    [Fact]
    public void Sdk_events_for_another_identifier_are_ignored()
    {
        // Half a second of loading keeps the units' own requests pending while the foreign ones
        // are made.
        using var rig = new KitRig(loadSeconds: 0.5f);
        Assert.True(rig.Until(() => rig.Manager.IsInitialized));
        rig.Sdk.ForceLoad(AdFormat.Rewarded, true);
        rig.Sdk.LoadRewardedAd("someone-else");
        rig.Sdk.ForceLoad(AdFormat.Interstitial, false);
        rig.Sdk.LoadInterstitial("someone-else-too");
        rig.StepSeconds(0.3);
        // A foreign success mistaken for its own would have turned this unit to loaded; 0.3
        // seconds is too short for its own load to finish.
        Assert.Equal(AdUnit.LoadStatus.loading, rig.Rewarded.storedStatus);
        rig.Step(40);
        Assert.NotEqual(AdUnit.LoadStatus.failed, rig.Inter.storedStatus);
    }
}
