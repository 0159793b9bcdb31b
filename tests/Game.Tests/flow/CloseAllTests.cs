using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// Closing every open window at once, on the real windows of the game.
public sealed class CloseAllTests
{
    /// The window of that name, for the tests that open and close windows by name.
    internal static GameShow Window(GameUIManager ui, EUIWindow w) => w switch
    {
        EUIWindow.Home => ui.m_Home!,
        EUIWindow.Pause => ui.m_Pause!,
        EUIWindow.Store => ui.m_Store!,
        EUIWindow.Purchase => ui.m_Purchase!,
        EUIWindow.Grade => ui.m_Grade!,
        EUIWindow.MessageBox => ui.m_messageBox!,
        EUIWindow.Achievement => ui.m_Achievement!,
        EUIWindow.Course => ui.m_Course!,
        _ => throw new ArgumentOutOfRangeException(nameof(w)),
    };

    public static TheoryData<EUIWindow[], int> Open => new()
    {
        { [EUIWindow.Pause, EUIWindow.Store], 2 },
        { [EUIWindow.Home], 1 },
        { [EUIWindow.Home, EUIWindow.Store, EUIWindow.Purchase, EUIWindow.Grade], 4 },
        // the message box is never closed here, so it does not count
        { [EUIWindow.MessageBox], 0 },
        { [EUIWindow.Store, EUIWindow.MessageBox], 1 },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(Open))]
    public void The_completion_runs_once_per_closed_window_when_its_transition_ends(EUIWindow[] open, int expected)
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        var ui = rig.UI;
        ui.m_Home!.Close(null, 0);
        rig.Settle();
        Assert.False(ui.UIState());
        foreach (var w in open) Window(ui, w).Open(null, 0);
        rig.Settle();

        var ends = new List<double>();
        ui.CloseCurrentPanel(() => ends.Add(rig.Host.Clock.Time), 0.25f);
        var closedAt = rig.Host.Clock.Time;
        // the windows are marked closed at once, the completions wait for the tweens
        foreach (var w in open.Where(w => w != EUIWindow.MessageBox)) Assert.False(ui.IsUIState(w));
        Assert.Empty(ends);
        rig.Host.StepSeconds(3);
        Assert.Equal(expected, ends.Count);
        // every window of the game takes its extra delay and at least one tween step
        Assert.All(ends, t => Assert.True(t - closedAt > 0.25, $"a completion ran {t - closedAt} s after the call"));
        foreach (var w in open.Where(w => w != EUIWindow.MessageBox)) Assert.False(Window(ui, w).SceneObject.ActiveSelf);
        Assert.Equal(open.Contains(EUIWindow.MessageBox), ui.IsUIState(EUIWindow.MessageBox));

        // nothing left to close: the completion never runs
        ui.CloseCurrentPanel(() => ends.Add(-1), 0);
        rig.Host.StepSeconds(2);
        Assert.Equal(expected, ends.Count);
    }

    [Theory]
    [InlineData(EUIWindow.Home, "m_Home", true, true)]
    [InlineData(EUIWindow.Continue, "m_Continue", true, true)]
    [InlineData(EUIWindow.GameOver, "m_GameOver", true, true)]
    [InlineData(EUIWindow.Course, "m_Course", true, true)]
    [InlineData(EUIWindow.Pause, "m_Pause", true, true)]
    [InlineData(EUIWindow.Store, "m_Store", true, true)]
    [InlineData(EUIWindow.Load, "m_Load", true, true)]
    [InlineData(EUIWindow.Loading, "m_Loading", false, true)]
    [InlineData(EUIWindow.LevelSelect, "m_levelSelect", true, true)]
    [InlineData(EUIWindow.WinLose, "m_WinLosePanel", true, true)]
    [InlineData(EUIWindow.Purchase, "m_Purchase", true, true)]
    [InlineData(EUIWindow.Grade, "m_Grade", true, true)]
    [InlineData(EUIWindow.Pop, "m_Pop", true, true)]
    [InlineData(EUIWindow.Achievement, "m_Achievement", true, true)]
    [InlineData(EUIWindow.MessageBox, "m_messageBox", true, false)]
    [InlineData(EUIWindow.GameOverWatch, "m_gameOverWatch", true, true)]
    public void Each_window_answers_to_its_name_counts_as_open_and_closes_with_the_rest_as_it_should(EUIWindow name, string field, bool counted, bool closes)
    {
        using var rig = new FlowRig();
        rig.PastLoading();
        var ui = rig.UI;
        ui.CloseCurrentPanel(null, 0);
        rig.Settle();
        var window = (GameShow)typeof(GameUIManager).GetField(field)!.GetValue(ui)!;

        // marked open without a transition
        window.Hide(true);
        foreach (var other in Enum.GetValues<EUIWindow>()) Assert.Equal(other == name, ui.IsUIState(other));
        Assert.Equal(counted, ui.UIState());

        ui.CloseCurrentPanel(null, 0);
        Assert.Equal(!closes, window.UIState);
    }
}
