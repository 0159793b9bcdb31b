namespace Quillbrook.Tests.Board;

public class SmokeTests
{
    [Fact]
    public void A_first_game_waits_for_the_guided_shot_in_the_middle()
    {
        using var rig = new BoardRig();
        Assert.Equal(GamePlayManager.GameState.CourseHandle, rig.Play.State);
        Assert.Equal(2, rig.Play.m_Next!.Value);
    }
}
