/*
 * Plays a level to its loss or its win and follows what comes after: the sound, the win or lose
 * banner, and then the results. StartLevel brings the board to StartWait, and each test then
 * forces its ending through the game's fields. The helpers BannerShows and ResultsFollow poll
 * frame by frame, so they have to be called in the order in which the windows appear.
 */
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// How a level ends, through the board's events and the flow controller's windows.
public class LevelEndTests
{
    static void StartLevel(HudRig rig, int level)
    {
        var data = rig.Data;
        data.m_GameMode = 2;
        data.m_LevelCourse = 5;
        data.m_LevelUnlock = level;
        data.SelectLevel(level);
        GameLevelManger.Instance.RefreshLevelData(level);
        data.InitCurLevelData();
        // Zero speed keeps the field from sliding, so the level does not end before the test ends
        // it. It is set after InitCurLevelData so that the zero stands whatever that call writes.
        data.m_DownSpeed = 0f;
        rig.UI.CloseCurrentPanel(null, 0);
        rig.Settle();
        rig.Play.Show();
        rig.Play.RefreshInitInfo();
        rig.Play.GameStartForWait();
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 600), $"state {rig.Play.State}");
    }

    // the banner opens with the look of how the level ended
    static void BannerShows(HudRig rig, bool won)
    {
        Assert.True(rig.Host.StepUntil(() => rig.UI.IsUIState(EUIWindow.WinLose), 600), "the banner never opened");
        var banner = rig.UI.m_WinLosePanel!;
        Assert.True(rig.Shown(banner.SceneObject));
        // Comparing both texts at once demands that the right one shows and the other is hidden.
        Assert.Equal((won, !won), (rig.Shown(banner.m_winText), rig.Shown(banner.m_loseText)));
    }

    // the results replace the banner
    static void ResultsFollow(HudRig rig)
    {
        Assert.True(rig.Host.StepUntil(() => rig.UI.IsUIState(EUIWindow.GameOver), 900), "the results never opened");
        Assert.False(rig.UI.IsUIState(EUIWindow.WinLose));
    }

    [Fact]
    public void A_level_lost_for_the_third_time_shows_the_banner_and_the_fail_sound_then_the_results()
    {
        using var rig = new HudRig();
        StartLevel(rig, 7);
        // With two continues already counted, this loss goes straight to GameOver and the Continue
        // window stays shut.
        rig.Play.m_ContinueGame = 2;
        // Waiting for the windows to settle here could run past the banner, so that wait is left
        // out and BannerShows catches the banner as it opens.
        rig.LoseNow(settleWindows: false);
        Assert.Equal(GamePlayManager.GameState.GameOver, rig.Play.State);
        Assert.Contains(rig.Board.Sound.Played, p => p.Clip == AudioManager.Instance.m_Fail);
        Assert.False(rig.UI.IsUIState(EUIWindow.Continue));
        BannerShows(rig, won: false);
        ResultsFollow(rig);
        Assert.False(rig.Play.GameWin);
    }

    [Fact]
    public void A_level_won_shows_the_banner_the_win_sound_and_fireworks_then_the_results()
    {
        using var rig = new HudRig();
        StartLevel(rig, 7);
        var levels = GameLevelManger.Instance;
        levels.m_CurMission = Missiontype.Existnum;
        // the mission asks for a value already on the board; the first shot after the start finds it done
        var top = rig.Play.Model.Value(0, 0);
        Assert.True(top > 0);
        levels.m_MissionData = new Dictionary<int, int> { [top] = 1 };
        // Read before the winning shot, so that the difference afterwards is exactly the reward in
        // GetMoney.
        var money = rig.Data.Money;
        // The shot goes into column 4, away from the counted cell in column 0, so the value the
        // mission asks for stays on the board.
        rig.Board.Shoot(4, 2048);
        Assert.True(rig.Host.StepUntil(() => rig.Play.GameWin, 600), $"state {rig.Play.State}, board {rig.Board.Board}");
        Assert.Equal(GamePlayManager.GameState.GameOver, rig.Play.State);
        Assert.Equal(money + rig.Play.GetMoney, rig.Data.Money);
        BannerShows(rig, won: true);
        // Sound and fireworks are polled, as they need not be there on the frame the banner opens;
        // a condition already met passes without a step.
        Assert.True(rig.Host.StepUntil(() => rig.Board.Sound.Played.Any(p => p.Clip == AudioManager.Instance.m_Win), 600), "no win sound");
        Assert.True(rig.Host.StepUntil(() => EffectManager.Instance.m_FireEffect!.ActiveSelf, 600), "no fireworks");
        ResultsFollow(rig);
    }
}
