/*
 * Checks how a GameShow window opens, closes and hides by stepping a headless host frame by frame.
 * Tests build a window under the canvas, mostly with one helper, pass counting callbacks to Open
 * and Close, step the clock, and compare the counts, the UIState and Tweener flags and the panel's
 * pose. The entries' start values are the shown pose and their end values the hidden one, so
 * opening runs from end to start. Init has to come after the entries are added, because it puts
 * the panel into the hidden pose they describe.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// Window transitions on the headless loop's fixed 1/60 s clock.
public sealed class GameShowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's scene or
    /// clock.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly SceneObject _canvas;

    public GameShowTests()
    {
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a window whose one panel has a move, a fade and a scale entry. With the defaults the
    /// move ends last, at 0.2 + 0.3 = 0.5 s or 30 frames, against 0.1 s for the fade and 0.2 s for
    /// the scale, so the move sets the length of the whole transition.
    /// </summary>
    GameShow Window(string name, float time = 0.3f, float delay = 0.2f)
    {
        var o = new SceneObject(name, _canvas.Transform);
        var panel = new SceneObject("Panel", o.Transform);
        var img = panel.AddComponent<Image>();
        var w = o.AddComponent<GameShow>();
        w.m_ShowList.Add(new ShowMoveObject { m_Object = panel, m_StartValue = Vector3.Zero, m_EndValue = new Vector3(0, -900, 0), m_Time = time, m_Delay = delay });
        w.m_ShowAphlaList.Add(new ShowAphlaObject { m_Object = panel, m_StartColor = Color.White, m_EndColor = Color.White.WithAlpha(0), m_Time = 0.1f });
        w.m_ShowScaleList.Add(new ShowScaleObject { m_Object = panel, m_StartScale = Vector3.One, m_EndScale = new Vector3(0.5f), m_Time = 0.2f });
        w.Init();
        return w;
    }

    static SceneObject Panel(GameShow w) => w.m_ShowList[0].m_Object!;

    [Fact]
    public void Init_leaves_the_window_hidden_in_its_hidden_pose()
    {
        var w = Window("W");
        // Nothing is stepped before these checks, so Init itself must apply the end values.
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.False(w.UIState);
        Assert.Equal(-900f, Panel(w).Transform.LocalPosition.Y);
        Assert.Equal(0.5f, Panel(w).Transform.LocalScale.X);
        Assert.Equal(0f, Panel(w).GetComponent<Image>()!.Alpha);
    }

    [Theory]
    // longest entry 0.3 s after 0.2 s, opened with an extra 0.4 s: done 0.9 s after Open
    [InlineData(0.3f, 0.2f, 0.4f, 54)]
    [InlineData(0.3f, 0.2f, 0f, 30)]
    [InlineData(0.5f, 0f, 0.1f, 36)]
    public void Opening_completes_after_the_longest_entry_plus_the_extra_delay(float time, float delay, float extra, int frames)
    {
        var w = Window("W", time, delay);
        var done = 0;
        w.Open(() => done++, extra);
        Assert.True(w.SceneObject.ActiveSelf);
        Assert.True(w.UIState);
        // One frame short of the end nothing may have completed, and the next frame must complete
        // it, which pins the length to the frame. The third row gives (0.5 + 0 + 0.1) × 60 = 36.
        _host.Step(frames - 1);
        Assert.Equal(0, done);
        Assert.True(w.Tweener);
        _host.Step();
        Assert.Equal(1, done);
        Assert.False(w.Tweener);
        Assert.Equal(Vector3.Zero, Panel(w).Transform.LocalPosition);
        Assert.Equal(1f, Panel(w).GetComponent<Image>()!.Alpha);
        Assert.Equal(Vector3.One, Panel(w).Transform.LocalScale);
    }

    [Fact]
    public void A_window_without_entries_completes_after_its_extra_delay()
    {
        var o = new SceneObject("Bare", _canvas.Transform);
        var w = o.AddComponent<GameShow>();
        w.Init();
        var done = 0;
        w.Open(() => done++, 0.5f);
        // With no entries only the extra delay counts: 0.5 s is 30 frames, so 29 are too few.
        _host.Step(29);
        Assert.Equal(0, done);
        _host.Step();
        Assert.Equal(1, done);
    }

    [Fact]
    public void Closing_hides_the_window_when_its_tweens_end_and_clears_the_open_flag_at_once()
    {
        var w = Window("W");
        w.Open(null, 0);
        // A full second is well past the 0.5 s opening, so the close starts from an idle, open
        // window.
        _host.StepSeconds(1);
        var done = 0;
        w.Close(() => done++, 0);
        Assert.False(w.UIState);
        Assert.True(w.Tweener);
        _host.StepSeconds(0.5);
        Assert.Equal(1, done);
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.Equal(-900f, Panel(w).Transform.LocalPosition.Y);
    }

    [Fact]
    public void Open_while_opening_only_refreshes_and_open_when_idle_replays_from_the_hidden_pose()
    {
        var w = Window("W");
        var first = 0; var second = 0;
        w.Open(() => first++, 0);
        _host.Step(10);
        var midway = Panel(w).Transform.LocalPosition.Y;
        // This Open meets a running transition: it must leave the panel where it is, and its
        // callback is dropped, hence the (1, 0) below.
        w.Open(() => second++, 0);
        Assert.Equal(midway, Panel(w).Transform.LocalPosition.Y);
        _host.StepSeconds(1);
        Assert.Equal((1, 0), (first, second));

        // The window is idle now, though already open, so the transition restarts: the panel jumps
        // to -900 before any frame runs, and this callback does count.
        w.Open(() => second++, 0);
        Assert.Equal(-900f, Panel(w).Transform.LocalPosition.Y);
        _host.StepSeconds(1);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Close_while_closing_is_ignored_but_close_when_closed_and_idle_runs_again()
    {
        var w = Window("W");
        w.Open(null, 0);
        _host.StepSeconds(1);
        var first = 0; var second = 0;
        w.Close(() => first++, 0);
        _host.Step(5);
        // Dropped together with its callback, since the closing begun five frames earlier is still
        // running.
        w.Close(() => second++, 0);
        _host.StepSeconds(1);
        Assert.Equal((1, 0), (first, second));

        w.Close(() => second++, 0);
        _host.StepSeconds(1);
        Assert.Equal(1, second);
        Assert.False(w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_during_a_closing_ends_open_and_visible_though_the_closing_completion_still_runs()
    {
        var w = Window("W");
        w.Open(null, 0);
        _host.StepSeconds(1);
        var closed = 0; var opened = 0;
        w.Close(() => closed++, 0);
        _host.Step(10);
        // Ten frames in, the 30-frame closing is still running. Unlike a second Close, this Open
        // is accepted and both callbacks fire, so the end of the closing must not deactivate the
        // reopened window.
        w.Open(() => opened++, 0);
        _host.StepSeconds(1);
        Assert.Equal((1, 1), (closed, opened));
        Assert.True(w.SceneObject.ActiveSelf);
        Assert.True(w.UIState);
        Assert.False(w.Tweener);
        Assert.Equal(Vector3.Zero, Panel(w).Transform.LocalPosition);
    }

    [Fact]
    public void Hide_with_release_keeps_it_marked_open_so_open_refuses_until_the_next_close()
    {
        var w = Window("W");
        // Hide(true) deactivates the object but leaves UIState true, so the Open below neither
        // shows the window nor calls back. The Close after it completes even on the inactive
        // object and clears the flag.
        w.Hide(true);
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.True(w.UIState);
        var opened = 0;
        w.Open(() => opened++, 0);
        _host.StepSeconds(1);
        Assert.Equal(0, opened);
        Assert.False(w.SceneObject.ActiveSelf);

        var closed = 0;
        w.Close(() => closed++, 0);
        _host.StepSeconds(1);
        Assert.Equal(1, closed);
        Assert.False(w.UIState);
        Assert.False(w.Tweener);
    }

    [Fact]
    public void Removed_entries_are_skipped_and_clear_config_drops_them()
    {
        var w = Window("W");
        var extra = new SceneObject("Gone", w.Transform);
        // Were the destroyed entry's 5 s counted, the opening could not end within 0.6 s; with it
        // skipped, the 0.5 s move decides. ClearConfig then leaves just the panel's entry in the
        // list.
        w.m_ShowList.Add(new ShowMoveObject { m_Object = extra, m_Time = 5f });
        extra.DestroyImmediate();
        var done = 0;
        w.Open(() => done++, 0);
        _host.StepSeconds(0.6);
        Assert.Equal(1, done);
        w.ClearConfig();
        Assert.Single(w.m_ShowList);
    }
}
