using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Authoring;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// The speed-up notice of the level mode: a level that raises the speed says so on the board for
/// a moment, in the words of the sheet and in the looks of the skin in use.
public class SpeedUpNoticeTests
{
    /// Wins the level before `from` and presses the results window's next-level button, with the
    /// speed standing at the given multiple of the base speed.
    static void NextLevelFrom(HudRig rig, int from, float speed)
    {
        var data = rig.Data;
        data.m_GameMode = 2;
        data.m_LevelUnlock = from;
        data.m_GameLevel = from;
        data.m_LevelCourse = 5;
        data.m_DownSpeed = data.m_DownSpeedDef * speed;
        rig.Play.GameWin = true;
        rig.UI.CloseCurrentPanel(() => rig.UI.OpenGameOverPanel(null, 0), 0);
        rig.Settle();
        rig.Press(rig.Results.m_NextLevel!.SceneObject);
        rig.Host.Step();
    }

    [Theory]
    [InlineData(25, 1.0f, "SPEEDLEVELUPTIP")]    // step 2: 1.2 times the base speed
    [InlineData(50, 1.2f, "SPEEDLEVELUPTIP")]    // step 3 from step 2
    [InlineData(50, 1.0f, "SPEEDLEVELUPTIP2")]   // step 3 straight from the base speed: a leap
    [InlineData(75, 1.2f, "SPEEDLEVELUPTIP2")]   // step 4 from step 2: a leap
    [InlineData(10, 1.0f, null)]                 // same step: nothing to say
    [InlineData(25, 1.5f, null)]                 // a step never lowers the speed, and says nothing
    public void A_level_that_raises_the_speed_shows_the_notice_for_a_moment(int from, float speed, string? key)
    {
        using var rig = new HudRig();
        var banner = rig.Play.m_LevelUpTweenr!.SceneObject;
        Assert.False(banner.ActiveInHierarchy);
        NextLevelFrom(rig, from, speed);

        if (key == null)
        {
            rig.Host.StepSeconds(0.5);
            Assert.False(banner.ActiveInHierarchy);
            return;
        }
        rig.Settle();
        Assert.False(rig.UI.UIState(), "the results window never closed");
        Assert.True(banner.ActiveInHierarchy, "the notice is not on the board");
        Assert.Equal(Localization.instance.GetLable(key), rig.Play.m_LevelUpText!.Value);
        Assert.NotEqual("", rig.Play.m_LevelUpText.Value);
        Assert.True(banner.GetComponent<CanvasGroup>()!.Alpha > 0.9f, "the notice never faded in");

        // it pulses for two seconds of game time, then fades and goes
        rig.Host.StepSeconds(1.4);
        Assert.True(banner.ActiveInHierarchy);
        rig.Host.StepSeconds(0.6 + LevelUpBanner.FadeTime + 0.1);
        Assert.False(banner.ActiveSelf, "the notice stayed on the board");
        Assert.Equal(rig.Data.m_DownSpeedDef * Factor(from + 1), rig.Data.m_DownSpeed, 3);
    }

    static float Factor(int level) => level switch { <= 25 => 1f, <= 50 => 1.2f, <= 75 => 1.5f, _ => 1.8f };

    [Fact]
    public void Leaving_the_board_ends_the_notice_so_the_next_game_does_not_show_it()
    {
        using var rig = new HudRig();
        var banner = rig.Play.m_LevelUpTweenr!.SceneObject;
        NextLevelFrom(rig, 25, 1f);
        rig.Host.StepSeconds(0.5);
        Assert.True(banner.ActiveInHierarchy);
        rig.Play.Hide();
        rig.Host.Step();
        rig.Play.Show();
        rig.Host.Step();
        Assert.False(banner.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(SkinType.DAY)]
    [InlineData(SkinType.NIGHT)]
    [InlineData(SkinType.Crop)]
    [InlineData(SkinType.Crystal)]
    [InlineData(SkinType.Flat)]
    public void The_notice_wears_the_skin_in_use(SkinType skin)
    {
        using var rig = new HudRig();
        rig.Data.m_SkinListState[skin] = true;
        GameManager.Instance.UseSkin(skin, true);
        rig.Settle();
        NextLevelFrom(rig, 25, 1f);
        var banner = rig.Play.m_LevelUpTweenr!.SceneObject;
        Assert.True(banner.ActiveInHierarchy);
        var assets = rig.Host.Scene.Assets;
        foreach (var image in banner.GetComponentsInChildren<Image>(includeInactive: true))
        {
            var own = assets.Get<Sprite>(SkinInfo.SpritePath(skin, image.Sprite!.Name));
            Assert.NotNull(own);
            Assert.Same(own, image.Sprite);
        }
    }
}
