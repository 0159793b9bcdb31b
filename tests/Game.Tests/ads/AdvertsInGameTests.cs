/*
 * Plays through adverts in the real game scene: HudRig supplies the game, its windows and button
 * presses, and Adverts waits for the card and closes it. The tests then compare money, time scale,
 * game state and windows with what the player should be left with. Each rig starts with a loaded
 * video. After a video, GameManager must have dropped both marks of it, m_ShowAd and
 * m_showVideoType.
 */
using System.Text.Json;
using Quillbrook.Engine.UI;
using Quillbrook.Tests.ui;
using Quillbrook.Ads;
using Quillbrook.Gameplay;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Tests.ads;

/// Adverts as a player meets them: the real kit, the real cards, buttons pressed through the pointer.
public class AdvertsInGameTests
{
    [Fact]
    public void A_continue_paid_by_a_watched_video_goes_on_and_the_next_return_is_an_ordinary_one()
    {
        using var rig = new HudRig(videoLoaded: true);
        // With no money, only the video can pay for going on, and the balance must still be 0
        // afterwards.
        rig.Data.m_Money = 0;
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        Assert.True(rig.UI.IsUIState(EUIWindow.Continue));
        rig.Press(rig.Continue.m_ContinueWatch);
        Adverts.UntilCard(rig.Host);
        // while the card is up the game stands still and hears it lost focus
        Assert.Equal(0f, rig.Host.Clock.TimeScale);
        Assert.False(rig.Play.Enabled);
        Adverts.WatchToEnd(rig.Host);
        rig.UntilPlaying();
        Assert.Equal(0, rig.Data.Money);
        Assert.Equal(1f, rig.Host.Clock.TimeScale);
        Assert.False(GameManager.Instance.m_ShowAd);
        Assert.Equal(GAEvent.EAdName.unknow, GameManager.Instance.m_showVideoType);
        rig.Host.StepSeconds(3.5);
        Assert.Equal(GamePlayManager.GameState.StartWait, rig.Play.State);

        // the shown video was reported to analytics with its revenue
        var lines = File.ReadAllLines(Path.Combine(rig.Host.DataDir, "analytics.jsonl"));
        // The file holds one JSON object per line. Other events and formats are skipped, and First
        // throws if no rewarded impression was written.
        var impression = lines.Select(l => JsonDocument.Parse(l).RootElement).First(e => e.GetProperty("event").GetString() == "ad_impression"
            && e.GetProperty("params").GetProperty("ad_format").GetString() == "REWARDED");
        Assert.True(impression.GetProperty("params").GetProperty("value").GetDouble() > 0);
        Assert.Equal("MaxAds", impression.GetProperty("params").GetProperty("ad_platform").GetString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_double_coins_video_doubles_only_when_watched_and_never_closes_the_results(bool watched)
    {
        using var rig = new HudRig(videoLoaded: true);
        // The round's 30 are already part of the 130. A watched video pays them once more, 130 +
        // 30 = 160, while an early close leaves 130.
        rig.Play.GetMoney = 30;
        rig.Data.m_Money = 130;
        // Opens the results directly, without playing a round to its end.
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGameOverPanel(null, 0), 0);
        rig.Settle();
        rig.Press(rig.Results.m_DoubleMoney);
        if (watched) Adverts.WatchToEnd(rig.Host);
        else Adverts.CloseEarly(rig.Host);
        // Leaves time for a late payment or a window closing by itself to show up.
        rig.Host.StepSeconds(1);
        rig.Settle();
        Assert.Equal(watched ? 160 : 130, rig.Data.m_Money);
        Assert.True(rig.Results.UIState);
        Assert.Equal(GAEvent.EAdName.unknow, GameManager.Instance.m_showVideoType);
        Assert.False(GameManager.Instance.m_ShowAd);
    }

    [Fact]
    public void The_banner_shows_at_the_bottom_once_it_has_loaded_and_the_ad_removal_hides_it()
    {
        // the kit's not-ready switch would hold the banner back too, so it stays off here
        using var rig = new HudRig(videoLoaded: true);
        var p = Adverts.Presenter(rig.Host);
        // The sleep gives the SDK's own threads real time to deliver the load while the scene is
        // stepped.
        Assert.True(rig.Host.StepUntil(() => { Thread.Sleep(1); return p.CurrentBanner != null; }, 1200));
        Assert.True(p.m_Banner!.ActiveInHierarchy);
        Assert.Equal(320f, p.m_Banner.Transform.SizeDelta.X);
        Assert.True(p.m_Banner.Transform.Position.Y < -560);
        GameManager.Instance.AdBlock(true);
        // The banner need not vanish within the AdBlock call; it has 120 steps to do so.
        Assert.True(rig.Host.StepUntil(() => { Thread.Sleep(1); return !p.m_Banner.ActiveInHierarchy; }, 120));
        Assert.False(AdNetworksManager.instance!.AdsEnabled);
    }
}
