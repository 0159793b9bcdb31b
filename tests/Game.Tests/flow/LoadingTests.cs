/*
 * Steps the game from its first frame and times the loading window by the host's clock, so the
 * limits are counted in frames and not in real time. One test records each change of the caption,
 * the other finds the frame in which the window starts to close and follows it to home.
 */
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// The start-up loading window: its caption and its three seconds.
public sealed class LoadingTests
{
    [Fact]
    public void The_caption_steps_through_one_two_and_three_dots_every_four_tenths_of_a_second()
    {
        using var rig = new FlowRig();
        var caption = rig.UI.m_Load!.m_Text!;
        var load = Localization.instance.GetLable("LOAD", 0);
        Assert.False(string.IsNullOrEmpty(load));
        // the first step comes in the first frame
        var seen = new List<(double, string)>();
        var last = "";
        // Stops just short of the closing at 3 s. Steps at 0, 0.4 and so on up to 2.8 give the
        // eight captions expected below.
        while (rig.Host.Clock.Time < 2.95)
        {
            if (caption.Value != last) { last = caption.Value; seen.Add((rig.Host.Clock.Time, last)); }
            rig.Host.Step();
        }
        Assert.Equal(new[] { ".", "..", "...", ".", "..", "...", ".", ".." },
            seen.Select(s => s.Item2[load.Length..]).ToArray());
        Assert.All(seen, s => Assert.StartsWith(load, s.Item2));
        Assert.True(seen[0].Item1 < 0.05, $"first caption at {seen[0].Item1}");
        for (var i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].Item1 - seen[i - 1].Item1, 0.4 - 1e-6, 0.4 + 1.5 / 60);
    }

    [Fact]
    public void With_the_skins_ready_it_starts_closing_right_after_three_seconds_and_home_follows()
    {
        using var rig = new FlowRig();
        var load = rig.UI.m_Load!;
        // True while the closing animation runs, or if the window is already hidden.
        Assert.True(rig.Host.StepUntil(() => !load.UIState && load.Tweener || !load.SceneObject.ActiveSelf));
        var closing = rig.Host.Clock.Time;
        Assert.InRange(closing, 3.0, 3.0 + 2.5 / 60);
        // Still false while the window closes; it turns true only once loading is over.
        Assert.False(rig.Flow.m_Resume);
        rig.PastLoading();
        Assert.False(load.SceneObject.ActiveSelf);
        Assert.True(rig.Flow.m_Resume);
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
        // the loading window does not come back
        rig.Host.StepSeconds(4);
        Assert.False(load.SceneObject.ActiveSelf);
        Assert.True(rig.UI.IsUIState(EUIWindow.Home));
    }
}
