/*
 * Checks pausing on a running board, through the corner button and through the ways out of the
 * pause window. The first test taps the button by its place on the screen, then calls the same
 * pause handler with the store open; the second scores, pauses and leaves by each exit in turn.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Tests.Board;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

public class PauseButtonTests
{
    [Fact]
    public void The_pause_button_in_the_corner_pauses_a_game_and_is_ignored_while_a_window_is_open()
    {
        using var rig = new BoardRig();
        rig.Start("2||||");
        var button = rig.Play.m_Content!.Transform.Find("PauseButton")!.SceneObject;
        Assert.True(button.ActiveInHierarchy);
        var at = new Vector2(button.Transform.Position.X, button.Transform.Position.Y);
        Assert.InRange(at.Y, 400, 640); // on screen, up with the score

        // Taps a point, not the object, so anything lying over the button would take the press
        // instead.
        rig.Host.Tap(at);
        rig.Host.StepSeconds(1);
        Assert.True(GameUIManager.Instance.IsUIState(EUIWindow.Pause));
        Assert.Equal(GamePlayManager.GameState.Pause, rig.Play.State);
        Assert.Equal("2||||", rig.Board); // the press did not fire a shot

        GameUIManager.Instance.m_Pause!.Continue();
        rig.Host.StepUntil(() => !GameUIManager.Instance.UIState());
        GameUIManager.Instance.OpenStorePanel(null, 0);
        rig.Host.StepSeconds(1);
        // Called directly, so it is the handler itself that has to refuse, whatever covers the
        // button.
        GameManager.Instance.OnclickGamePause();
        rig.Host.StepSeconds(1);
        Assert.False(GameUIManager.Instance.IsUIState(EUIWindow.Pause));
    }

    public static TheoryData<string> WaysOut => new() { "home", "restart", "levels" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_best_score_reached_in_a_game_left_through_the_pause_window_is_kept(string way)
    {
        using var rig = new BoardRig();
        rig.Start("8||||");
        // The 8 shot into column 0 joins the 8 there into 16, which is also the score.
        rig.Shoot(0, 8);
        Assert.Equal(16, rig.Play.Score);
        GameManager.Instance.OnclickGamePause();
        rig.Host.StepSeconds(1);
        var pause = GameUIManager.Instance.m_Pause!;
        switch (way)
        {
            case "home": pause.Home(); break;
            case "restart": pause.Restart(); break;
            default: pause.Level(); break;
        }
        rig.Host.StepSeconds(1.5);

        Assert.Equal(16, rig.Data.MaxScore);
        // The stored value is read too, since the one in memory would be lost with the session.
        Assert.Equal(16, rig.Host.Scene.Prefs.GetInt("MAXSCORE", 0));
    }
}
