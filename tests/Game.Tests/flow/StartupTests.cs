namespace Quillbrook.Tests.flow;

public sealed class StartupTests
{
    [Fact]
    public void A_fresh_launch_shows_loading_for_three_seconds_then_home_with_the_board_hidden()
    {
        using var rig = new FlowRig();
        Assert.True(rig.UI.m_Load!.SceneObject.ActiveSelf);
        rig.Host.StepSeconds(2.9);
        Assert.True(rig.UI.m_Load.SceneObject.ActiveSelf);
        Assert.False(rig.Flow.m_Resume);
        rig.PastLoading();
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
        Assert.False(rig.UI.m_Load.SceneObject.ActiveSelf);
        Assert.Equal(GamePlayManager.GameState.None, rig.Board.State);
    }
}
