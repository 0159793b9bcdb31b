/*
 * Starts a first game the way the game itself does, without a prepared board, and checks that it
 * stops at the guided opening shot.
 */
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

public class SmokeTests
{
    [Fact]
    public void A_first_game_waits_for_the_guided_shot_in_the_middle()
    {
        using var rig = new BoardRig();
        GameManager.Instance.GameStart(0);
        rig.Host.StepUntil(() => rig.Play.State != GamePlayManager.GameState.None, 600);
        Assert.Equal(GamePlayManager.GameState.CourseHandle, rig.Play.State);
        Assert.Equal(2, rig.Play.m_Next!.Value);
    }
}
