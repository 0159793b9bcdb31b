/*
 * Tests a level while it is being played: mission count and markers, the clock around a time-out,
 * and the items. Each test builds its own HudRig and goes through StartLevel, which returns once
 * the board is in StartWait. Rare moments are reached by writing the clock, the mission or the
 * state directly and then stepping the host, so those writes have to come after StartLevel, which
 * sets the level up afresh.
 */
using static Quillbrook.Gameplay.GamePlayManager;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// A running level game: its mission HUD and markers, the clock after a continue, the win found
/// before the time-out, and the two items.
public class LevelGameTests
{
    static void StartLevel(HudRig rig, int level, float speed = 0f)
    {
        rig.StartLevel(level, levelCourse: 5, speed);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.StartWait, 600), $"state {rig.Play.State}");
    }

    /// <summary>
    /// Reads one text of the mission display: child 0 holds the progress so far and child 2 the
    /// goal.
    /// </summary>
    static string Child(HudRig rig, int i) => rig.Play.m_NumberImage!.Transform.GetChild(i).GetComponent<Engine.UI.Text>()!.Value;

    /// <summary>
    /// Counts live markers only, since the list may still hold destroyed ones.
    /// </summary>
    static int Markers(HudRig rig) => SiteFactoryManager.Instance.m_SiteList.Count(s => !s.IsDestroyed);

    [Fact]
    public void A_position_mission_marks_its_cells_shows_its_count_and_keeps_one_marker_per_cell_after_a_skin_change()
    {
        using var rig = new HudRig();
        StartLevel(rig, 5);   // 128 on column 3, row 2
        var site = Assert.Single(SiteFactoryManager.Instance.m_SiteList);
        Assert.Equal((3, 2), (site.m_Array, site.m_Index));
        Assert.Equal((128, "1"), (rig.Play.GetMissionNum(), Child(rig, 2)));
        Assert.True(rig.Play.m_MissionPos!.ActiveSelf);
        Assert.False(rig.Play.m_MissionHave!.ActiveSelf);

        rig.Play.RefreshMap();
        rig.Host.Step();
        Assert.Equal(1, Markers(rig));
    }

    /// <summary>
    /// Progress is what stands on the board now, not a running total. The first shot makes it 2 + 1
    /// = 3; the second merges with the first, so both 64s are gone and it falls back to 2.
    /// </summary>
    [Fact]
    public void An_existence_missions_progress_falls_when_its_value_merges_away()
    {
        using var rig = new HudRig();
        StartLevel(rig, 3);   // keep four 64s; two stand on the board
        Assert.Equal((64, "4"), (rig.Play.GetMissionNum(), Child(rig, 2)));
        rig.Host.Step();
        Assert.Equal("2", Child(rig, 0));
        Assert.True(rig.Play.m_MissionHave!.ActiveSelf);
        rig.Board.Shoot(2, 64);
        rig.Host.Step();
        Assert.Equal("3", Child(rig, 0));
        // a second 64 under it merges both away into a 128
        rig.Board.Shoot(2, 64);
        rig.Host.Step();
        Assert.Equal("2", Child(rig, 0));
    }

    [Fact]
    public void A_level_lost_on_time_resumes_after_a_continue_with_the_remainder_and_sixty_seconds()
    {
        using var rig = new HudRig();
        StartLevel(rig, 7);
        rig.Board.Shoot(0, 2);
        // Less than one frame of 1/60 s, so the clock ends below zero, at about -0.012. That
        // remainder is kept and the continue adds to it, which gives about 59.988 and not a round
        // 60.
        rig.Play.m_gameTime = 0.005f;
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.ContinueWait, 60));
        var left = rig.Play.GameTime;
        Assert.True(left < 0f);
        rig.Settle();
        GameManager.Instance.ContinueGame();
        Assert.True(rig.Host.StepUntil(() => rig.Play.State is GameState.Tween or GameState.Check or GameState.Handle, 600));
        // Three decimals are tight enough to notice a single further counted frame, which would
        // take off 0.017 s.
        Assert.Equal(left + AddgameTime, rig.Play.GameTime, 3);
    }

    [Fact]
    public void A_mission_done_as_the_time_runs_out_is_a_win()
    {
        using var rig = new HudRig();
        StartLevel(rig, 7);
        var levels = GameLevelManger.Instance;
        levels.m_CurMission = Missiontype.Existnum;
        levels.m_MissionData = new Dictionary<int, int> { [rig.Play.Model.Value(0, 0)] = 1 };
        // The single step below both uses up the clock and finds the mission done, so the two
        // outcomes meet in one frame and the win must take precedence. The later second gives a
        // wrongly opened Continue window time to appear.
        rig.Play.m_gameTime = 0.001f;
        rig.Play.ChangeState(GameState.Handle);
        rig.Host.Step();
        Assert.True(rig.Play.GameWin);
        Assert.Equal(GameState.GameOver, rig.Play.State);
        rig.Host.StepSeconds(1);
        Assert.False(rig.UI.IsUIState(EUIWindow.Continue));
    }

    [Fact]
    public void The_stop_item_stands_the_board_still_for_thirty_counted_seconds_and_a_second_keeps_the_first_speed()
    {
        using var rig = new HudRig();
        StartLevel(rig, 7, speed: 2.4f);
        rig.Board.Shoot(0, 2);
        ItemManager.Instance.OnclickItem(2);
        Assert.Equal((0f, 2.4f), (rig.Data.DownSpeed, rig.Data.ItemOldSpeed));
        rig.Host.StepSeconds(20);
        // a pause does not count
        rig.Play.GamePause();
        // Were the pause counted, 20 + 20 = 40 s would exceed the thirty and the board would be
        // sliding again.
        rig.Host.StepSeconds(20);
        Assert.Equal(0f, rig.Data.DownSpeed);
        rig.Play.GameStateToHandle();
        rig.Host.StepSeconds(5);
        // a second stop: the first speed is kept and the thirty seconds start again
        ItemManager.Instance.OnclickItem(2);
        // 25 s have counted by now. The timer restarts at 0, and the kept speed stays 2.4:
        // overwriting it with the current speed of 0 would leave the board standing still for
        // good.
        Assert.Equal((0f, 2.4f, 0f), (rig.Data.DownSpeed, rig.Data.ItemOldSpeed, rig.Data.ItemTimer));
        rig.Host.StepSeconds(29);
        Assert.Equal(0f, rig.Data.DownSpeed);
        // 29 + 1.5 = 30.5 s after the second stop the speed comes back, and the kept speed and
        // timer are cleared for the next use.
        rig.Host.StepSeconds(1.5);
        Assert.Equal((2.4f, 0f, 0f), (rig.Data.DownSpeed, rig.Data.ItemOldSpeed, rig.Data.ItemTimer));
    }

    [Fact]
    public void The_items_from_their_buttons_and_by_number()
    {
        using var rig = new HudRig();
        StartLevel(rig, 7);
        var items = rig.Play.m_LevelUI!.GetComponent<ItemButtons>()!;
        var before = rig.Play.GameTime;
        rig.Press(items.m_AddTime!.SceneObject);
        // Compared to one decimal, which leaves room for the frames a tap takes.
        Assert.Equal(before + AddTimeItem.AddSeconds, rig.Play.GameTime, 1);
        Assert.False(items.m_AddTime.Interactable);
        // once a game
        rig.Press(items.m_AddTime.SceneObject);
        Assert.Equal(before + AddTimeItem.AddSeconds, rig.Play.GameTime, 1);

        var board = rig.Board.Board;
        ItemManager.Instance.OnclickItem(3);
        // One frame in UseItem must end the use state by itself and leave the board as it was.
        rig.Play.ChangeState(GameState.UseItem);
        rig.Host.Step();
        Assert.False(ItemManager.Instance.m_IsUseState);
        Assert.Equal(board, rig.Board.Board);
        // A number with no item behind it leaves no current item.
        ItemManager.Instance.OnclickItem(7);
        Assert.Null(ItemManager.Instance.m_CurItem);

        // the next board gives the buttons back
        rig.Play.RefreshInitInfo();
        Assert.True(items.m_AddTime.Interactable);
    }
}
