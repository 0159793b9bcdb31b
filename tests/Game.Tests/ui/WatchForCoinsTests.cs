/*
 * Checks the window that waits for a rewarded video: with no video ready, with one already loaded,
 * and in the mode that offers no video. The first two cases start from OnClickOpenWatch and tell
 * from VideoType whether a video has been asked for. The third opens the window directly with a
 * callback and closes it by its button.
 */
using System.Numerics;
using Quillbrook.Data;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

public class WatchForCoinsTests
{
    [Fact]
    public void Without_a_video_the_window_spins_until_one_is_loaded_then_asks_for_it()
    {
        using var rig = new HudRig();
        var watch = rig.UI.m_gameOverWatch!;
        GameManager.Instance.OnClickOpenWatch();
        rig.Settle();
        Assert.True(watch.UIState);
        Assert.True(watch.WatchState);
        Assert.True(rig.Shown(watch.m_chrysanthemum));
        Assert.False(rig.Shown(watch.m_loading));
        Assert.Equal(Localization.instance.GetLable("WATCHTIP", 0), watch.m_fetchTip!.Value);
        Assert.False(watch.m_fetchTip.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(rig.Shown(watch.m_close));

        // Kept to prove that the picture turns: the rotation must differ after the wait, which is
        // also long enough for the close button to appear.
        var turned = watch.m_chrysanthemum!.Transform.LocalRotation;
        rig.Host.StepSeconds(3.1);
        Assert.True(rig.Shown(watch.m_close));
        Assert.NotEqual(turned, watch.m_chrysanthemum.Transform.LocalRotation);
        Assert.True(watch.m_bfetch);
        Assert.Equal(GAEvent.EAdName.unknow, GameManager.Instance.VideoType);

        // The video becomes available while the window is open, and the window has to notice it
        // without another press.
        rig.VideoLoaded = true;
        Assert.True(rig.Host.StepUntil(() => GameManager.Instance.VideoType == GAEvent.EAdName.overVideo, 120));
        Assert.False(watch.m_bfetch);
    }

    [Fact]
    public void With_a_video_loaded_the_coin_button_asks_for_it_without_the_window()
    {
        using var rig = new HudRig(videoLoaded: true);
        GameManager.Instance.OnClickOpenWatch();
        Assert.True(rig.Host.StepUntil(() => GameManager.Instance.VideoType == GAEvent.EAdName.overVideo, 120));
        Assert.False(rig.UI.m_gameOverWatch!.UIState);
    }

    /// <summary>
    /// The coin stands beside the tip, whose text differs by language, so each language has its own
    /// position.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", 154f, 0f)]
    [InlineData("en", 53.7f, -16.5f)]
    public void The_no_video_mode_shows_the_waiting_picture_and_places_the_coin_by_language(string language, float x, float y)
    {
        using var rig = new HudRig(language: language);
        var watch = rig.UI.m_gameOverWatch!;
        // A counter and not a flag, so a callback that ran twice would show up as 2.
        var closed = 0;
        rig.UI.OpenGameOverWatch(false, null, 0, () => closed++);
        rig.Settle();
        Assert.False(watch.WatchState);
        Assert.False(rig.Shown(watch.m_chrysanthemum));
        Assert.True(rig.Shown(watch.m_loading));
        var icon = watch.m_fetchTip!.Transform.GetChild(0);
        Assert.True(icon.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(x, y, 0), icon.LocalPosition);

        rig.Host.StepSeconds(3.1);
        rig.Press(watch.m_close);
        rig.Settle();
        Assert.False(watch.UIState);
        Assert.Equal(1, closed);
    }
}
