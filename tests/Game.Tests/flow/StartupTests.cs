/*
 * Launches the game and checks the state it settles in: the loading window gives way to home, a
 * level-mode player with no open level gets the first, and the interface wears the skin in use.
 * Each test builds its own FlowRig and steps its clock by hand; saved settings go into the folder
 * before the rig starts.
 */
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

    [Theory]
    [InlineData(2, 0, 1, 1)]    // a level-mode player with no level open finds the first one open
    [InlineData(0, 0, 0, 0)]    // a new player still buys the level mode
    [InlineData(2, 7, 7, 0)]
    public void At_start_a_level_mode_player_without_an_open_level_gets_the_first(int mode, int unlocked, int after, int lines)
    {
        using var folder = new DataFolder();
        folder.Write(p => { p.SetInt("GAMEMODE", mode); p.SetInt("C_HARDUNLOCK", unlocked); });
        using var rig = new FlowRig(folder.Path);
        rig.PastLoading();
        // Mode 2 with nothing unlocked goes from 0 to 1 and logs one line; an unlock count of 7 is
        // left alone, so a launch must not reset progress.
        Assert.Equal(after, rig.Data.m_LevelUnlock);
        Assert.Equal(lines, rig.Logs.Count(l => l == "Unlock levels!"));
        // the home window offers the map, or the unlock dialog while the mode is locked
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
        Assert.Equal(after == 0, rig.UI.m_Home!.m_LevelLock!.ActiveSelf);
        // Read while the rig is still running, so the change must reach the file without waiting
        // for a quit.
        Assert.Equal(after, new Engine.PreferenceStore(Path.Combine(folder.Path, Engine.PreferenceStore.FileName)).GetInt("C_HARDUNLOCK"));
    }

    [Fact]
    public void When_the_skin_loader_has_finished_the_skin_in_use_is_put_on_the_interface_again()
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        Assert.Equal(SkinType.Crop, rig.Data.UseSkinType);
        var background = rig.Host.Scene.FindObjectsOfType<Engine.UI.Image>(includeInactive: true)
            .First(i => i.Sprite?.Name == SkinArt.Background);
        // Kept as an object so that the final check is for this very sprite, not just one of the
        // same name.
        var crop = background.Sprite;
        // something put the day look back meanwhile
        background.Sprite = rig.Host.Scene.Assets.Get<Engine.Sprite>("UI/DAY/" + SkinArt.Background);

        ConfigeManager.Instance.Startload();
        Assert.True(rig.Host.StepUntil(() => ConfigeManager.Instance.success == 1, 600));
        Assert.Same(crop, background.Sprite);
    }
}

