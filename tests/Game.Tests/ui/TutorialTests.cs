/*
 * Plays the tutorials through a HudRig the way a player would, by pressing and releasing the
 * pointer and stepping the host until the game state changes. StartLevel brings a level to its
 * first guided shot, WrongPress and GuidedShot then press and compare the board, the model and the
 * state, and Confirm closes the last page. The calls have to follow the tutorial's own script,
 * because a guided shot checks the scripted value before it presses and waits for the state in
 * which the next step begins. Course comes from a singleton, so a test builds its rig first.
 */
using System.Numerics;
using static Quillbrook.Gameplay.GamePlayManager;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// The guided first classic game and the level tutorials of levels 1, 3 and 5, through the pointer:
/// a press outside the accepted zone does nothing, the right one fires the scripted value.
public class TutorialTests
{
    // viewport x 0.3, 0.5 and 0.7 on the 720-wide canvas, low on the board
    static readonly Vector2 Left = new(-144, -400), Middle = new(0, -400), Right = new(144, -400);

    /// <summary>
    /// Looked up at each use instead of being kept in a field, so a test gets the course of the rig
    /// it has just built and not that of an earlier test.
    /// </summary>
    static Course Course => GameUIManager.Instance.m_Course!;

    /// <summary>
    /// Brings a tutorial level to the point where its first guided shot is awaited, with the course
    /// playing.
    /// </summary>
    static void StartLevel(HudRig rig, int level)
    {
        // The stored tutorial progress is set just below the level, so that this level's tutorial
        // is still due: 0 for level 1, 2 for level 3, 4 for level 5. Confirming the last page
        // raises it to the level itself.
        rig.StartLevel(level, levelCourse: level == 1 ? 0 : level - 1);
        // Arguments are evaluated from left to right, so the message is built after the wait and
        // names the state the game got stuck in.
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.LevelCourse, 600), $"state {rig.Play.State}");
        Assert.True(Course.m_Play);
    }

    /// <summary>
    /// A full press and release at one point of the canvas.
    /// </summary>
    static void Press(HudRig rig, Vector2 at)
    {
        // The step between down and up lets the game see the pointer held for a frame; without it
        // both would fall into the same frame.
        rig.Host.PointerDown(at);
        rig.Host.Step();
        rig.Host.PointerUp(at);
        rig.Host.Step();
    }

    /// A press where the tutorial does not want it: no shot.
    static void WrongPress(HudRig rig, Vector2 at)
    {
        // The state is remembered, not assumed, because the helper serves both the classic course
        // (CourseHandle) and the level courses (LevelCourse).
        var before = rig.Board.Board;
        var state = rig.Play.State;
        Press(rig, at);
        // Half a second gives a shot fired by mistake the time to show on the board; a comparison
        // made at once could miss it.
        rig.Host.StepSeconds(0.5);
        Assert.Equal(before, rig.Board.Board);
        Assert.Equal(state, rig.Play.State);
    }

    /// The guided shot: the preview's value lands in the column, and the board settles into the
    /// tutorial's next state.
    static void GuidedShot(HudRig rig, Vector2 at, int value, int column, GameState next)
    {
        Assert.Equal(value, rig.Play.m_Next!.Value);
        // Taken before the press, so the check below is relative and works for a column that
        // already holds bricks.
        var length = rig.Play.Model.Length(column);
        Press(rig, at);
        // Checked right after the press, before the wait: whatever the settling does to the column
        // would change its length again.
        Assert.Equal(length + 1, rig.Play.Model.Length(column));
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == next, 900), $"state {rig.Play.State}, board {rig.Board.Board}");
    }

    // an object's rectangle on the canvas, from its four corners
    static (Vector2 min, Vector2 max) Bounds(Engine.Transform t)
    {
        // All four corners are transformed, because two opposite ones are not enough for a turned
        // object: a unit square turned by 45 degrees has two opposite corners straight above each
        // other, which would give a box of no width.
        var (lo, size) = Engine.DrawList.LocalRect(t);
        Vector2[] corners = [lo, lo + size, new(lo.X, lo.Y + size.Y), new(lo.X + size.X, lo.Y)];
        var world = corners.Select(t.TransformPoint).ToArray();
        return (Vector2.Min(Vector2.Min(world[0], world[1]), Vector2.Min(world[2], world[3])),
            Vector2.Max(Vector2.Max(world[0], world[1]), Vector2.Max(world[2], world[3])));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>
    /// Waits for the last page's button, presses it and checks that the tutorial has cleaned up:
    /// play handed back, the backdrop hidden and nothing left inside it.
    /// </summary>
    static void Confirm(HudRig rig)
    {
        Assert.True(rig.Host.StepUntil(() => Course.m_onclick!.ActiveInHierarchy, 900), "no confirmation button");
        rig.Press(Course.m_onclick);
        rig.Host.Step();
        Assert.Equal(GameState.Handle, rig.Play.State);
        Assert.False(Course.m_Play);
        Assert.False(Course.m_Bg!.ActiveSelf);
        Assert.Empty(Course.m_Bg.Transform.Children);
    }

    /// <summary>
    /// The classic course waits in CourseHandle and not in LevelCourse, so this test starts the
    /// game from the home window and does without StartLevel and GuidedShot.
    /// </summary>
    [Fact]
    public void The_first_classic_game_fires_only_from_the_middle_into_the_middle_column()
    {
        using var rig = new HudRig();
        rig.Data.m_DownSpeed = 0f;
        rig.Press(rig.UI.m_Home!.m_Play!.SceneObject);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.CourseHandle, 600), $"state {rig.Play.State}");
        Assert.True(Course.m_DragHint!.ActiveInHierarchy);
        Assert.Equal(2, rig.Play.m_Next!.Value);
        // the hand bounces and pulses under the preview, never over it
        var hand = Course.m_Finger!.Transform.Children.First(c => c.SceneObject.Name == "Hand");
        var preview = rig.Play.m_Next.Transform.Children.First(c => c.SceneObject.Name == "Aim");
        // The hand moves, so one look could catch it at a harmless moment; the rectangles are
        // compared anew in each of 70 frames.
        for (var f = 0; f < 70; f++)
        {
            rig.Host.Step();
            Assert.False(Overlap(Bounds(hand), Bounds(preview)), $"the hand covers the preview at frame {f}: {Bounds(hand)} over {Bounds(preview)}");
        }
        WrongPress(rig, Left);
        Press(rig, Middle);
        Assert.Equal(1, rig.Play.Model.Length(2));
        // Read before the wait below: the course counts as done once the shot is fired, not when
        // the board has settled.
        Assert.True(rig.Data.m_Course);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.Handle, 900));
        Assert.False(Course.m_Play);
    }

    /// <summary>
    /// The third shot leads to Pause, where the target, the time and the help are shown in that
    /// order; each wait goes on from the frame where the one before it ended.
    /// </summary>
    [Fact]
    public void Level_one_guides_three_shots_then_tours_the_hud_and_is_done_when_confirmed()
    {
        using var rig = new HudRig();
        StartLevel(rig, 1);
        WrongPress(rig, Left);
        GuidedShot(rig, Middle, 4, 2, GameState.LevelCourse);
        GuidedShot(rig, Middle, 4, 2, GameState.LevelCourse);
        GuidedShot(rig, Middle, 8, 2, GameState.Pause);
        Assert.True(rig.Host.StepUntil(() => Course.m_TargetText!.SceneObject.ActiveInHierarchy, 60));
        Assert.Single(Course.m_Bg!.Transform.Children);
        Assert.True(rig.Host.StepUntil(() => Course.m_TimeText!.SceneObject.ActiveInHierarchy, 200));
        Assert.True(rig.Host.StepUntil(() => Course.m_HelpText!.SceneObject.ActiveInHierarchy, 200));
        // the help button's copy does not work
        Assert.All(Course.m_Bg.GetComponentsInChildren<Engine.UI.Button>(true), b => Assert.False(b.Interactable));
        Confirm(rig);
        Assert.Equal(1, rig.Data.m_LevelCourse);
        Assert.False(rig.Data.IsLevelCourse());
    }

    /// <summary>
    /// Runs two shots, a page that closes by itself, a third shot and a page that has to be
    /// confirmed.
    /// </summary>
    [Fact]
    public void Level_three_explains_the_target_after_two_shots_and_keeping_numbers_after_the_third()
    {
        using var rig = new HudRig();
        StartLevel(rig, 3);
        GuidedShot(rig, Middle, 16, 2, GameState.LevelCourse);
        GuidedShot(rig, Middle, 16, 2, GameState.Pause);
        Assert.True(rig.Host.StepUntil(() => Course.m_TargetText!.SceneObject.ActiveInHierarchy, 60));
        // The language table writes a line break as a backslash and an n, so the expected text
        // gets real line breaks before it is compared with the label.
        Assert.Equal(Localization.instance.GetLable("TARGET").Replace("\\n", "\n"), Course.m_TargetText!.Value);
        // page 2 hands back to the guided shot by itself
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.LevelCourse, 400));
        Assert.False(Course.m_Bg!.ActiveSelf);
        GuidedShot(rig, Middle, 32, 2, GameState.Pause);
        Assert.True(rig.Host.StepUntil(() => Course.m_TargetText!.Value == Localization.instance.GetLable("MUSTEXIST").Replace("\\n", "\n"), 60));
        Confirm(rig);
        Assert.Equal(3, rig.Data.m_LevelCourse);
        // level 1's tutorial is behind the player too
        rig.Data.m_GameLevel = 1;
        Assert.False(rig.Data.IsLevelCourse());
    }

    /// <summary>
    /// The first two shots go to column 2 and the third to column 3, so the accepted zone has to
    /// move together with the finger.
    /// </summary>
    [Fact]
    public void Level_five_moves_the_finger_a_column_right_for_the_third_shot()
    {
        using var rig = new HudRig();
        StartLevel(rig, 5);
        GuidedShot(rig, Middle, 32, 2, GameState.LevelCourse);
        GuidedShot(rig, Middle, 32, 2, GameState.Pause);
        Assert.True(rig.Host.StepUntil(() => Course.m_Finger!.Transform.LocalPosition.X == GameConstant.BrickSize, 60));
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.LevelCourse, 400));
        // The middle was right for the first two shots and must be refused now.
        WrongPress(rig, Middle);
        GuidedShot(rig, Right, 64, 3, GameState.Pause);
        Assert.Equal(64, rig.Play.Model.Value(3, 2));
        Assert.True(rig.Host.StepUntil(() => Course.m_TargetText!.Value == Localization.instance.GetLable("MUSTPOS").Replace("\\n", "\n"), 60));
        Confirm(rig);
        // Confirming puts the finger back to no offset; otherwise it would stay one column to the
        // right.
        Assert.Equal(Vector3.Zero, Course.m_Finger!.Transform.LocalPosition);
        Assert.Equal(5, rig.Data.m_LevelCourse);
    }

    /// <summary>
    /// The progress is 0 for both levels, so it is the level that has no tutorial, not one already
    /// done.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Levels_without_a_tutorial_go_straight_to_the_start_wait(int level)
    {
        using var rig = new HudRig();
        rig.StartLevel(level, levelCourse: 0);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GameState.StartWait, 600), $"state {rig.Play.State}");
        Assert.False(Course.m_Play);
    }

    /// <summary>
    /// ShowResult is called in the middle of a guided shot; the second that follows would let a
    /// delayed page appear before the check.
    /// </summary>
    [Fact]
    public void A_page_asked_for_while_the_finger_shows_does_nothing()
    {
        using var rig = new HudRig();
        StartLevel(rig, 3);
        Course.ShowResult(2);
        rig.Host.StepSeconds(1);
        Assert.False(Course.m_Bg!.ActiveSelf);
        Assert.Equal(GameState.LevelCourse, rig.Play.State);
    }
}
