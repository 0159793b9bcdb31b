/*
 * Opens the pause window with Esc or the pause button and checks the window, the board's state and
 * its content, both at once and after Settle has let the animations finish. The tests then leave
 * the window by each way out: Esc resumes, Home and Restart end the game and clear its save, and
 * the switches change a setting in place. Two tests cover moments when a pause has to be refused.
 */
using Quillbrook.Engine;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// The pause button during play, the pause window's buttons and Esc.
public sealed class PauseTests
{
    [Fact]
    public void Esc_during_play_pauses_and_hides_the_board_once_the_window_is_up_and_esc_again_resumes()
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play();
        rig.Shoot(2, 16);
        rig.Host.PressKey(Key.Escape);
        Assert.True(rig.UI.IsUIState(EUIWindow.Pause));
        Assert.Equal(GamePlayManager.GameState.Pause, rig.State);
        // The state changes at once, but the board stays visible behind the window until its
        // opening animation is over.
        Assert.True(rig.Board.m_Content!.ActiveSelf);
        rig.Settle();
        Assert.False(rig.Board.m_Content.ActiveSelf);

        rig.Host.PressKey(Key.Escape);
        rig.Settle();
        Assert.False(rig.UI.UIState());
        Assert.True(rig.Board.m_Content.ActiveSelf);
        Assert.Equal("||16||", rig.BoardText);
        Assert.NotEqual(GamePlayManager.GameState.Pause, rig.State);
        // A second 16 in the same column has to merge into 32, which shows that the resumed board
        // takes shots and still knows its bricks.
        rig.Shoot(2, 16);
        Assert.Equal("||32||", rig.BoardText);
    }

    [Theory]
    [InlineData(EUIWindow.Store)]
    [InlineData(EUIWindow.Purchase)]
    [InlineData(EUIWindow.Grade)]
    [InlineData(EUIWindow.MessageBox)]
    [InlineData(EUIWindow.Achievement)]
    public void The_pause_button_is_ignored_while_a_window_is_open(EUIWindow window)
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play();
        switch (window)
        {
            case EUIWindow.Store: rig.UI.OpenStorePanel(null, 0); break;
            case EUIWindow.Purchase: rig.UI.OpenPurchasePanel(null, 0); break;
            case EUIWindow.Grade: rig.UI.OpenGradlePanel(null, 0); break;
            case EUIWindow.MessageBox: rig.UI.OpenMessageBox(EMessageType.UnlockBox); break;
            case EUIWindow.Achievement: rig.UI.OpenAchievementPanel(() => { }, 0); break;
        }
        rig.Settle();
        // Both ways to pause are tried, the button's handler and the key.
        rig.Flow.OnclickGamePause();
        rig.Host.PressKey(Key.Escape);
        rig.Settle();
        Assert.False(rig.UI.IsUIState(EUIWindow.Pause));
        // A pause that got through would have left the board in Pause, even if its window had been
        // closed again.
        Assert.Equal(GamePlayManager.GameState.StartWait, rig.State);
        Assert.True(rig.Board.m_Content!.ActiveSelf);
    }

    [Fact]
    public void The_pause_button_is_ignored_during_the_level_start_animation()
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play();
        // Set directly, since a game started by Play is not in this state. The button must leave
        // the animation's state as it is.
        rig.Board.GameStateToLevelAnim();
        rig.Flow.OnclickGamePause();
        rig.Settle();
        Assert.False(rig.UI.IsUIState(EUIWindow.Pause));
        Assert.Equal(GamePlayManager.GameState.LevelAnim, rig.State);
    }

    [Fact]
    public void Home_from_the_pause_window_ends_the_game_and_opens_home_after_four_tenths_of_a_second()
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play();
        rig.Shoot(2, 16);
        rig.Host.PressKey(Key.Escape);
        rig.Settle();
        var home = rig.UI.m_Home!;
        // the button group rises from below the screen when home opens
        var buttons = home.m_ShowList.Single(e => e.m_Object!.Name == "Buttons");
        rig.Press(rig.UI.m_Pause!, "Home");
        // the release frame ran the click before its own clock step
        var pressed = rig.Host.Clock.Time - rig.Host.FrameTime;
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
        Assert.False(rig.UI.IsUIState(EUIWindow.Pause));
        Assert.Equal(GamePlayManager.GameState.None, rig.State);
        Assert.Equal(0, rig.OnDisk().GetInt("BRICKCOUNT"));
        // The column of the one shot; its key goes along with the brick count.
        Assert.False(rig.OnDisk().HasKey("2"));

        // Just under the 0.4 s delay: home already counts as open, but its buttons still rest at
        // m_EndValue, below the screen. A tenth of a second later they must be on their way to
        // m_StartValue.
        rig.Host.StepUntil(() => rig.Host.Clock.Time - pressed >= 0.38);
        Assert.Equal(buttons.m_EndValue, buttons.m_Object!.Transform.LocalPosition);
        rig.Host.StepSeconds(0.1);
        Assert.NotEqual(buttons.m_EndValue, buttons.m_Object.Transform.LocalPosition);
        Assert.True(home.Tweener);
        rig.Settle();
        var opened = rig.Host.Clock.Time - pressed;
        // 0.4 s, then the longest entry (0.42 s after 0.08 s)
        Assert.InRange(opened, 0.9 - 1e-6, 0.9 + 2.5 / 60);
        Assert.Equal(buttons.m_StartValue, buttons.m_Object.Transform.LocalPosition);
        Assert.False(rig.UI.m_Pause!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Restart_from_the_pause_window_ends_the_game_and_starts_an_empty_board()
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play();
        rig.Shoot(2, 16);
        // Set by hand after the shot, so that the window has a known score to show.
        rig.Board.m_Score = 40;
        rig.Host.PressKey(Key.Escape);
        rig.Settle();
        Assert.Equal("40", rig.UI.m_Pause!.m_ScoreText!.Value);
        rig.Press(rig.UI.m_Pause, "Restart");
        rig.Settle();
        Assert.False(rig.UI.UIState());
        // The 16 has to be gone from the board as well as from the disk.
        Assert.Equal("||||", rig.BoardText);
        Assert.Equal(GamePlayManager.GameState.StartWait, rig.State);
        Assert.True(rig.Board.m_Content!.ActiveSelf);
        Assert.Equal(0, rig.OnDisk().GetInt("BRICKCOUNT"));
    }

    [Theory]
    [InlineData("SoundOn", "SoundOff", "AUDIO")]
    [InlineData("ShakeOn", "ShakeOff", "PHONESHAKE")]
    public void A_switch_of_the_pause_window_turns_its_setting_off_and_on_and_the_next_save_keeps_it(string on, string off, string key)
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Play();
        rig.Host.PressKey(Key.Escape);
        rig.Settle();
        var pause = rig.UI.m_Pause!;
        // Reads the live setting, apart from what the buttons show.
        bool Flag() => key == "AUDIO" ? rig.Data.m_Audio : rig.Data.m_PhoneShake;
        // The search includes inactive objects, because one button of each pair is hidden at any
        // time.
        bool Shown(string name) => pause.GetComponentsInChildren<Quillbrook.Engine.UI.Button>(true).Single(b => b.SceneObject.Name == name).SceneObject.ActiveSelf;
        Assert.True(Flag());
        Assert.True(Shown(on));
        Assert.False(Shown(off));

        rig.Press(pause, on);
        Assert.False(Flag());
        Assert.False(Shown(on));
        Assert.True(Shown(off));
        rig.Host.Pause(true);
        // The default of 1 makes a missing key fail: only a 0 that was really written passes.
        Assert.Equal(0, rig.OnDisk().GetInt(key, 1));

        rig.Press(pause, off);
        Assert.True(Flag());
        Assert.True(Shown(on));
    }
}
