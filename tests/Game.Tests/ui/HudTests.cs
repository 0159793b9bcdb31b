/*
 * Tests the moving and clickable parts of the HUD: the pulsing hint, the level clock, the mission
 * badge and help button, the next-level button, and the score and money labels. The pulse tests
 * run a bare HeadlessHost with one TextTweener; the others build a HudRig, write the data or state
 * they need straight into the game's fields and step the clock. Tests that need the game screen
 * first close the current window and let it settle, because the rig starts on the home window.
 * Timed effects are sampled on both sides of their turning points, so a changed duration shows up
 * as a failed look.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

public class HudTests
{
    /// <summary>
    /// Sets up a tweener that scales a child icon, and runs one frame before the caller uses Show.
    /// The host is handed back undisposed, so each caller has to take it into a using variable.
    /// </summary>
    static (HeadlessHost host, TextTweener pulse, SceneObject target) Pulse(float min, float max, float step)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("Hint");
        var target = new SceneObject("Icon", o.Transform);
        var pulse = o.AddComponent<TextTweener>();
        pulse.m_Object = target;
        pulse.m_MinValue = min;
        pulse.m_MaxValue = max;
        pulse.m_ChangeValue = step;
        host.Step();
        return (host, pulse, target);
    }

    /// <summary>
    /// Stepping by 0.02 between 0.9 and 1.1, the scale turns only once it has gone past a bound, so
    /// it peaks near 1.12 and bottoms near 0.88. One way is 12 steps, so 200 frames hold about
    /// eight full swings. The ranges are 0.01 wide to absorb the float error of repeated adding.
    /// </summary>
    [Fact]
    public void A_pulse_passes_each_bound_by_up_to_one_step_before_it_turns()
    {
        var (host, pulse, target) = Pulse(0.9f, 1.1f, 0.02f);
        using var _ = host;
        pulse.Show(-1, 0);
        var seen = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            seen.Add(target.Transform.LocalScale.X);
        }
        Assert.InRange(seen.Max(), 1.115f, 1.125f);
        Assert.InRange(seen.Min(), 0.875f, 0.885f);
    }

    /// <summary>
    /// With both bounds at 1, reaching 1 does not turn the scale: it goes on to 2, turns, passes 1
    /// again and turns at 0. The first frame still shows 1, so the change is first seen on the
    /// second.
    /// </summary>
    [Fact]
    public void With_the_default_values_the_scale_runs_1_2_1_0()
    {
        var (host, pulse, target) = Pulse(1f, 1f, 1f);
        using var _ = host;
        pulse.Show(-1, 0);
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            seen.Add(target.Transform.LocalScale.X);
        }
        Assert.Equal(new[] { 1f, 2f, 1f, 0f, 1f, 2f }, seen);
    }

    [Theory]
    [InlineData(-1f, 10f, 9.9, true, 10.5, false)]   // waits 10 s, then pulses without end
    [InlineData(2f, 0f, 1.0, false, 2.5, true)]      // pulses 2 s, then stands still
    public void A_pulse_waits_for_its_delay_and_stops_after_its_time(float time, float delay,
        double firstLook, bool stillAtFirst, double secondLook, bool stillAtSecond)
    {
        var (host, pulse, target) = Pulse(0.9f, 1.1f, 0.02f);
        using var _ = host;
        // Starts inactive, so the check after Show proves that Show switches the object on itself.
        pulse.SceneObject.SetActive(false);
        target.Transform.LocalScale = new Vector3(0.95f);
        pulse.Show(time, delay);
        Assert.True(pulse.SceneObject.ActiveSelf);

        // A pulsing scale shifts by one step a frame, so after three frames it is one or three
        // steps off even if it turned in between. After an even number of frames a turn could
        // bring it back to the same value and make it look still.
        bool StandsStill()
        {
            var a = target.Transform.LocalScale.X;
            host.Step(3);
            return a == target.Transform.LocalScale.X;
        }
        host.StepSeconds(firstLook);
        Assert.Equal(stillAtFirst, StandsStill());
        // The first look itself used 3 frames, 0.05 s, so it covered 9.9 to 9.95 s, still inside
        // the 10 s wait, and the second begins at 10.55 s. In the other row the looks begin at 1.0
        // and 2.55 s, on either side of the 2 s limit.
        host.StepSeconds(secondLook - firstLook);
        Assert.Equal(stillAtSecond, StandsStill());
    }

    /// <summary>
    /// The seconds are cut, not rounded: 9.8 reads 9, and 0.6 reads 0 with time still left. In mode
    /// 0 the text keeps its marker value, which shows that the clock did not write to it.
    /// </summary>
    [Theory]
    [InlineData(2, 9.8f, "9")]
    [InlineData(2, 0.6f, "0")]
    [InlineData(0, 9.8f, "untouched")]
    public void The_level_clock_shows_whole_seconds_in_the_level_mode_only(int mode, float left, string shown)
    {
        using var rig = new HudRig();
        rig.UI.m_gameTime!.Value = "untouched";
        rig.Data.m_GameMode = mode;
        rig.Play.m_gameTime = left;
        rig.Host.Step();
        Assert.Equal(shown, rig.UI.m_gameTime.Value);
    }

    /// <summary>
    /// The game stays in LevelAnim while the badge is out. By 0.55 s the badge has reached five
    /// times its size at (160, -400). At 0.55 + 1.9 = 2.45 s the callback has not run, and by 2.65
    /// s it has, with the badge back at scale 1 and position zero, so the end is pinned to a 0.2 s
    /// gap.
    /// </summary>
    [Fact]
    public void The_mission_badge_grows_holds_and_returns_before_the_game_goes_on()
    {
        using var rig = new HudRig();
        rig.UI.CloseCurrentPanel(null, 0);
        rig.Settle();
        rig.Play.Show();
        rig.Play.m_LevelUI!.SetActive(true);
        var badge = rig.UI.m_MissionRoot!.GetComponentInChildren<Image>()!.Transform;
        var done = false;
        rig.UI.ShowMissionUI(() => done = true);
        Assert.Equal(GamePlayManager.GameState.LevelAnim, rig.Play.State);
        rig.Host.StepSeconds(0.55);
        Assert.Equal(5f, badge.LocalScale.X, 3);
        Assert.Equal(new Vector3(160, -400, 0), badge.LocalPosition);
        // grown over the middle of the board, it is drawn over the board, not behind its lanes
        var (badgeAt, boardTop) = DrawnAt(rig, badge);
        Assert.True(badgeAt > boardTop, $"the badge is drawn at {badgeAt}, under the board's lanes at {boardTop}");
        rig.Host.StepSeconds(1.9);
        Assert.False(done);
        Assert.Equal(GamePlayManager.GameState.LevelAnim, rig.Play.State);
        rig.Host.StepSeconds(0.2);
        Assert.True(done);
        Assert.Equal(1f, badge.LocalScale.X, 3);
        Assert.Equal(Vector3.Zero, badge.LocalPosition);
        // back in its plate it stays under the windows
        rig.UI.m_Pause!.Open(null, 0);
        rig.Settle();
        var list = new DrawList();
        list.Build(rig.Host.Scene);
        // A later place in the list is drawn over an earlier one, so the veil must come after the
        // badge. It is matched by its parent too, so that another window's veil is not taken for
        // it.
        var veil = list.Items.FindIndex(i => i.Graphic.SceneObject.Name == "Veil" && i.Graphic.SceneObject.Transform.Parent?.SceneObject.Name == "PausePanel");
        var under = list.Items.FindIndex(i => i.Graphic.Transform == badge);
        Assert.True(veil > under, $"the badge at {under} shows through the pause window at {veil}");
    }

    // where the badge and the board's topmost lane fall in the frame's drawing order
    static (int badge, int board) DrawnAt(HudRig rig, Transform badge)
    {
        var list = new DrawList();
        list.Build(rig.Host.Scene);
        var lanes = list.Items.Select((item, at) => (item, at)).Where(x => x.item.Graphic.SceneObject.Name.StartsWith("Lane", StringComparison.Ordinal)).Select(x => x.at).ToList();
        // Checked so that a renamed or missing lane fails here instead of quietly lowering the
        // maximum.
        Assert.Equal(5, lanes.Count);
        return (list.Items.FindIndex(i => i.Graphic.Transform == badge), lanes.Max());
    }

    /// <summary>
    /// The tutorial count alone does not decide: at zero the button is dead on level 1 but works on
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]   // the level tutorial is still to come: the button does nothing
    [InlineData(1, 1, true)]
    [InlineData(2, 0, true)]
    public void The_mission_help_button_pauses_and_opens_the_help_unless_a_tutorial_is_due(int level, int courseDone, bool opens)
    {
        using var rig = new HudRig();
        rig.UI.CloseCurrentPanel(null, 0);
        rig.Settle();
        rig.Data.m_GameMode = 2;
        rig.Data.m_GameLevel = level;
        rig.Data.m_LevelCourse = courseDone;
        // Starting from Handle makes the press visible in the state: it turns to Pause when the
        // help opens and stays Handle when it does not.
        rig.Play.ChangeState(GamePlayManager.GameState.Handle);
        rig.UI.OnclickOpenMessionHelp();
        Assert.Equal(opens, rig.UI.IsUIState(EUIWindow.MessageBox));
        Assert.Equal(opens ? GamePlayManager.GameState.Pause : GamePlayManager.GameState.Handle, rig.Play.State);
        if (opens) Assert.Equal(EMessageType.Help, rig.UI.m_messageBox!.m_type);
    }

    [Fact]
    public void The_next_level_button_moves_on_and_starts_the_next_level()
    {
        using var rig = new HudRig();
        var data = rig.Data;
        data.m_GameMode = 2;
        data.m_GameLevel = 7;
        data.m_LevelCourse = 5;
        data.UnlockNextLevel();
        rig.Play.GameWin = true;
        // The results open from the close callback, once the home window has gone. The win was set
        // up by hand above: level 7 is current, the next level is unlocked and GameWin is raised.
        // The press has to clear GameWin again and bring both the data and the level manager to 8.
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGameOverPanel(null, 0), 0);
        rig.Settle();
        rig.Press(rig.Results.m_NextLevel!.SceneObject);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 600), $"state {rig.Play.State}");
        Assert.Equal(8, data.GameLevel);
        Assert.Equal(8, GameLevelManger.Instance.CurLevel);
        Assert.False(rig.UI.IsUIState(EUIWindow.GameOver));
        Assert.False(rig.Play.GameWin);
    }

    [Fact]
    public void A_floating_score_rises_from_above_the_merge_and_goes()
    {
        using var rig = new HudRig();
        var hits = ScoreHitManager.Instance;
        hits.ShowScore(64, new Vector3(-105, -300, 0));
        var label = hits.Transform.GetChild(hits.Transform.ChildCount - 1);
        var tweener = label.SceneObject.GetComponent<ScoreTweener>()!;
        Assert.Equal("+64", tweener.m_Score!.Value);
        // The label's height is the merge's y plus 280 plus Lift; here -300 + 280 = -20. The rise
        // itself is read below from the score text's own local position, which has to be back at 0
        // when the label is reused.
        Assert.Equal(new Vector3(-105, -20 + ScoreHitManager.Lift, 0), label.LocalPosition);
        rig.Host.StepSeconds(tweener.m_time * 0.5);
        Assert.True(tweener.m_Score.Transform.LocalPosition.Y > 0);
        rig.Host.StepSeconds(tweener.m_time * 0.5 + 0.1);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(0, hits.LiveCount);

        // the next label reuses it, whole again
        hits.ShowScore(8, new Vector3(105, -300, 0));
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("+8", tweener.m_Score.Value);
        Assert.Equal(1f, tweener.m_Score.Alpha);
        Assert.Equal(0f, tweener.m_Score.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// On the same spot, the second label must start at least LabelStep above where the first has
    /// risen to after three frames, not above where it began. The other rows keep the plain height
    /// of y + 280 + Lift, which for the last one is -100 + 280 = 180 plus Lift.
    /// </summary>
    [Theory]
    // the same brick twice in one chain; the next column, two columns away, two rows up
    [InlineData(-105, -300, -105, -300, true)]
    [InlineData(-105, -300, 0, -300, false)]
    [InlineData(-105, -300, 105, -300, false)]
    [InlineData(-105, -300, -105, -100, false)]
    public void Labels_of_one_chain_start_clear_of_each_other(float x1, float y1, float x2, float y2, bool moved)
    {
        using var rig = new HudRig();
        var hits = ScoreHitManager.Instance;
        hits.ShowScore(16, new Vector3(x1, y1, 0));
        var first = hits.Transform.GetChild(hits.Transform.ChildCount - 1);
        rig.Host.Step(3);
        hits.ShowScore(128, new Vector3(x2, y2, 0));
        var second = hits.Transform.GetChild(hits.Transform.ChildCount - 1);
        var unmoved = y2 + 280 + ScoreHitManager.Lift;
        if (moved)
        {
            var firstNow = first.SceneObject.GetComponent<ScoreTweener>()!.CurrentPosition;
            Assert.True(second.LocalPosition.Y >= firstNow.Y + ScoreHitManager.LabelStep - 0.01f,
                $"the second label at {second.LocalPosition.Y} runs into the first at {firstNow.Y}");
        }
        else Assert.Equal(unmoved, second.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_plus_label_on_home_waits_fades_in_while_drifting_then_fades_out_and_hides()
    {
        using var rig = new HudRig();
        var labels = MoneyAnimManager.Instance;
        var label = labels.m_HomeMoney!;
        labels.ShowAddMoney(25);
        Assert.Equal("+25", label.Value);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(0f, label.Color.a);
        Assert.Equal(labels.homeStartPos, label.Transform.LocalPosition);
        rig.Host.StepSeconds(MoneyAnimManager.DelayShowTime - 0.1);
        Assert.Equal(0f, label.Color.a);
        // This look falls at the delay plus one Duration plus 0.05 s: the drift has ended and the
        // fade-out has barely begun, hence an alpha above 0.9 and not exactly 1. The last look is
        // 0.15 s past the delay plus two Durations, when the label must be off.
        rig.Host.StepSeconds(labels.Duration + 0.15);
        Assert.Equal(labels.homeEndPos, label.Transform.LocalPosition);
        Assert.True(label.Color.a > 0.9f);
        rig.Host.StepSeconds(labels.Duration + 0.1);
        Assert.False(label.SceneObject.ActiveSelf);
    }
}
