using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

/// The bonus clear and a continue's clear run over several frames; a player who starts again or
/// goes home while one runs must get a new game the old clear never touches.
public class ClearAfterRestartTests
{
    public enum During { BonusClear, ContinueClear }

    [Theory]
    [InlineData(During.BonusClear)]
    [InlineData(During.ContinueClear)]
    public void A_game_started_again_during_a_clear_is_left_alone_by_it(During when)
    {
        using var rig = new BoardRig();
        if (when == During.BonusClear)
        {
            rig.Start("2,4|8|8192|16|32,64");
            rig.Play.m_Next!.Init(rig.Play.m_Next.Index, 8192);
            rig.Host.Tap(BoardRig.ColumnPoint(2));
            // the two 8192s are spent and the bonus starts clearing the board
            Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.Pause, 600));
        }
        else
        {
            rig.Start("2,4,8,16,32|64,128|2,4,8,16||");
            rig.LoseNow();
            GameManager.Instance.ContinueGame();
        }
        rig.Host.Step(3);

        GameManager.Instance.OnclickGamePause();
        var pause = GameUIManager.Instance.m_Pause!;
        Assert.True(rig.Host.StepUntil(() => pause.UIState && !pause.Tweener), "the pause window did not open");
        pause.Restart();
        var ok = rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait && !GameUIManager.Instance.UIState(), 600);
        Assert.True(ok, $"state {rig.Play.State}, a window open: {GameUIManager.Instance.UIState()}");
        var fresh = rig.Board;
        // longer than either clear takes
        rig.Host.Step(240);

        Assert.Equal(GamePlayManager.GameState.StartWait, rig.Play.State);
        Assert.Equal(fresh, rig.Board);
    }
}
