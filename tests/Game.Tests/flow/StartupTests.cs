using Quillbrook.Authoring.Art;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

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

    [Fact]
    public void When_the_skin_loader_has_finished_the_skin_in_use_is_put_on_the_interface_again()
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        Assert.Equal(SkinType.Crop, rig.Data.UseSkinType);
        var background = rig.Host.Scene.FindObjectsOfType<Engine.UI.Image>(includeInactive: true)
            .First(i => i.Sprite?.Name == SkinArt.Background);
        var crop = background.Sprite;
        // something put the day look back meanwhile
        background.Sprite = rig.Host.Scene.Assets.Get<Engine.Sprite>("UI/DAY/" + SkinArt.Background);

        ConfigeManager.Instance.Startload();
        Assert.True(rig.Host.StepUntil(() => ConfigeManager.Instance.success == 1, 600));
        Assert.Same(crop, background.Sprite);
    }
}

