/*
 * Checks how a ScrollView turns pointer drags into content movement, and how it shares a press
 * with a button inside it. Each test lays out a viewport and content through MakeScroll and
 * settles the scene before any input. It then drags with Gesture or with single host calls, or
 * sets a normalized position, and reads the content's local position. Along and Swipe pick the
 * scroll axis, so that one test body can serve both directions. The content's starting offset, 200
 * or -200, is the base for the expected numbers.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

public class ScrollViewTests
{
    /// A 400 x 400 viewport at the canvas centre. Vertical: content 400 x length, its top at the
    /// viewport's top (y 200). Horizontal: content length x 400, its left at the viewport's left (x -200).
    static ScrollView MakeScroll(UiScene ui, bool horizontal = false, float length = 1200)
    {
        var viewport = ui.AddPanel("Viewport", Vector2.Zero, new Vector2(400, 400));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport.Transform);
        var t = content.Transform;
        if (horizontal)
        {
            t.SizeDelta = new Vector2(length, 400);
            // With the pivot on the left edge, the local X is the position of that edge, so -200
            // is the start and scrolling right lowers it.
            t.Pivot = new Vector2(0, 0.5f);
            t.LocalPosition = new Vector3(-200, 0, 0);
        }
        else
        {
            t.SizeDelta = new Vector2(400, length);
            // With the pivot on the top edge, the local Y is the position of that edge. It starts
            // at 200 and, for content 1200 long in a viewport of 400, reaches 200 + 800 = 1000 at
            // the bottom.
            t.Pivot = new Vector2(0.5f, 1);
            t.LocalPosition = new Vector3(0, 200, 0);
        }
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Content = t;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        return scroll;
    }

    /// <summary>
    /// The content's position on the axis it scrolls along; it grows towards the bottom end when
    /// vertical and falls towards the right end when horizontal.
    /// </summary>
    static float Along(ScrollView s) => s.Horizontal ? s.Content!.LocalPosition.X : s.Content!.LocalPosition.Y;

    /// From the centre of the viewport, in steps of `step` along the scroll axis.
    static Vector2[] Swipe(ScrollView s, float distance, int frames)
    {
        var dir = s.Horizontal ? Vector2.UnitX : Vector2.UnitY;
        return Enumerable.Range(0, frames + 1).Select(i => dir * (distance * i / frames)).ToArray();
    }

    [Theory]
    [InlineData("0 100; 0 140; 0 200; 0 300; 0 400", 0, 300)]
    [InlineData("0 100; 4 106; 8 100", 1, 0)]
    [InlineData("0 100; 0 111; 0 100", 1, 0)]
    public void A_press_on_a_button_that_drags_past_the_threshold_scrolls_instead_of_clicking(string path, int expectedClicks, float expectedScroll)
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui);
        scroll.Inertia = false;
        var clicks = 0;
        // The content's top is at y 200, so a row 100 below it is at canvas y 100, where the paths
        // start.
        var button = ui.AddButton("Row", new Vector2(0, -100), scroll.Content);
        button.OnClick.AddListener(() => clicks++);
        var began = 0; var ended = 0;
        scroll.OnBeginDrag.AddListener(_ => began++);
        scroll.OnEndDrag.AddListener(_ => ended++);
        ui.Settle();

        ui.Gesture(UiScene.Path(path));

        Assert.Equal(expectedClicks, clicks);
        Assert.False(button.IsPressed);
        var scrolled = expectedScroll > 0;
        Assert.Equal(scrolled ? (1, 1) : (0, 0), (began, ended));
        // the distance before the drag began is not scrolled, so the content never jumps
        Assert.Equal(200 + (scrolled ? expectedScroll - 40 : 0), scroll.Content!.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_pressed_button_lets_go_when_the_drag_begins()
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui);
        var button = ui.AddButton("Row", new Vector2(0, -100), scroll.Content);
        ui.Settle();

        ui.Host.PointerDown(new Vector2(0, 100));
        ui.Host.Step();
        Assert.True(button.IsPressed);
        // A move of 30 is past the drag threshold, while the 11 in the test above is not. From
        // here the scroll view owns the gesture and the button must give up its press.
        ui.Host.PointerMove(new Vector2(0, 130));
        ui.Host.Step();

        Assert.False(button.IsPressed);
        Assert.Null(ui.Pointer.PressedObject);
        Assert.Same(scroll.SceneObject, ui.Pointer.DraggedObject);
        Assert.True(scroll.IsDragging);
    }

    [Fact]
    public void Only_the_scroll_axis_moves()
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui);
        scroll.Inertia = false;
        ui.Settle();

        // The drag begins at 20, 20, so only the 130 units from y 20 to 150 count, and the
        // sideways movement is dropped.
        ui.Gesture(UiScene.Path("0 0; 20 20; 100 150"));

        Assert.Equal(0f, scroll.Content!.LocalPosition.X);
        Assert.Equal(200 + 130, scroll.Content.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(false, false)] // pull the top down
    [InlineData(false, true)]  // pull the bottom up
    [InlineData(true, false)]  // pull the left edge right
    [InlineData(true, true)]   // pull the right edge left
    public void Content_pulled_past_an_edge_resists_and_springs_back(bool horizontal, bool farEnd)
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui, horizontal);
        ui.Settle();
        // Normalized X runs from 0 at the left to 1 at the right, and Y from 1 at the top to 0 at
        // the bottom. The axis that does not scroll reads X 0 or Y 1, which the final comparison
        // relies on.
        var start = new Vector2(horizontal ? (farEnd ? 1 : 0) : 0, horizontal ? 1 : (farEnd ? 0 : 1));
        scroll.NormalizedPosition = start;
        ui.Host.Step();
        var rest = Along(scroll);

        // the content moves with the finger: down/right past the start, up/left past the far end
        var pull = (horizontal ? 1 : -1) * (farEnd ? -1 : 1) * 212f;
        var path = Swipe(scroll, pull, 10);
        ui.Host.PointerDown(path[0]);
        ui.Host.Step();
        foreach (var p in path.Skip(1)) { ui.Host.PointerMove(p); ui.Host.Step(); }
        var stretched = Along(scroll) - rest;
        Assert.True(MathF.Sign(stretched) == MathF.Sign(pull), $"moves the way it was pulled: {stretched}");
        // The stretch must stay under half of the pull, so less than 106 for 212.
        Assert.True(MathF.Abs(stretched) < MathF.Abs(pull) * 0.5f, $"resists the pull: {stretched} of {pull}");

        ui.Host.PointerUp(path[^1]);
        ui.Host.StepSeconds(1);

        Assert.Equal(rest, Along(scroll), 2);
        Assert.Equal(start, scroll.NormalizedPosition);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Clamped_content_stops_hard_at_the_edge()
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui);
        scroll.Movement = ScrollMovement.Clamped;
        ui.Settle();

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.Step();
        // Checked after every move and not just at the end, since a brief stretch that sprang back
        // would otherwise pass.
        foreach (var p in UiScene.Path("0 -30; 0 -100; 0 -200"))
        {
            ui.Host.PointerMove(p);
            ui.Host.Step();
            Assert.Equal(200f, scroll.Content!.LocalPosition.Y);
        }
        ui.Host.PointerUp(new Vector2(0, -200));
        ui.Host.StepSeconds(1);

        Assert.Equal(200f, scroll.Content!.LocalPosition.Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_smaller_than_the_viewport_returns_to_the_start_edge(bool pullUp)
    {
        using var ui = new UiScene();
        // Content of 300 in a viewport of 400 has no scroll range, so a pull either way must end
        // at the start edge, which reads as Y 1.
        var scroll = MakeScroll(ui, length: 300);
        ui.Settle();
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        ui.Gesture(Swipe(scroll, pullUp ? 150 : -150, 6));
        ui.Host.StepSeconds(1);

        Assert.Equal(200f, scroll.Content!.LocalPosition.Y, 2);
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fling_glides_on_and_slows_to_a_stop_unless_inertia_is_off(bool inertia)
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui, length: 4000);
        scroll.Inertia = inertia;
        ui.Settle();

        ui.Host.PointerDown(new Vector2(0, -100));
        ui.Host.Step();
        // Eight moves of 15, one per frame, build up the speed. The last one reaches -100 + 120 =
        // 20, the release point, so the release itself adds no movement.
        for (var i = 1; i <= 8; i++) { ui.Host.PointerMove(new Vector2(0, -100 + i * 15)); ui.Host.Step(); }
        var released = scroll.Content!.LocalPosition.Y;
        ui.Host.PointerUp(new Vector2(0, 20));
        ui.Host.StepSeconds(5);
        var settled = scroll.Content.LocalPosition.Y;
        // One more second after the glide shows that the content has really stopped and is not
        // just moving slowly.
        ui.Host.StepSeconds(1);

        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(settled, scroll.Content.LocalPosition.Y);
        if (inertia) Assert.True(settled > released + 50, $"glides on after release: {released} -> {settled}");
        else Assert.Equal(released, settled);
    }

    [Fact]
    public void A_press_on_a_gliding_list_stops_it()
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui, length: 4000);
        ui.Settle();
        ui.Gesture(Swipe(scroll, 200, 5));
        // Confirms that the list is still gliding; otherwise the press below would have nothing to
        // stop.
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.Step();
        var held = scroll.Content!.LocalPosition.Y;
        ui.Host.Step(10);

        Assert.Equal(held, scroll.Content.LocalPosition.Y);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    /// <summary>
    /// The scroll range is 1200 - 400 = 800. Vertical 0.25 gives 200 + 0.75 * 800 = 800, and
    /// horizontal 0.5 gives -200 - 400 = -600. Values outside 0 to 1 must end at the nearer edge.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 200f, 1f)]
    [InlineData(false, 0f, 1000f, 0f)]
    [InlineData(false, 0.25f, 800f, 0.25f)]
    [InlineData(false, 1.5f, 200f, 1f)]
    [InlineData(false, -0.5f, 1000f, 0f)]
    [InlineData(true, 0f, -200f, 0f)]
    [InlineData(true, 1f, -1000f, 1f)]
    [InlineData(true, 0.5f, -600f, 0.5f)]
    public void Normalized_position_moves_the_content_and_reads_back(bool horizontal, float set, float expectedContent, float expectedRead)
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui, horizontal);
        ui.Settle();
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        if (horizontal) scroll.HorizontalNormalizedPosition = set;
        else scroll.VerticalNormalizedPosition = set;
        // After a second, an out-of-range value must be at the edge, whether it was limited at
        // once or moved back over some frames.
        ui.Host.StepSeconds(1);

        Assert.Equal(expectedContent, Along(scroll), 3);
        Assert.Equal(expectedRead, horizontal ? scroll.NormalizedPosition.X : scroll.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void Value_changes_are_reported_once_per_frame_of_motion()
    {
        using var ui = new UiScene();
        var scroll = MakeScroll(ui);
        var heard = new List<Vector2>();
        // Listening starts before the scene settles, so neither the first layout nor the idle
        // frames may report a change.
        scroll.OnValueChanged.AddListener(heard.Add);
        ui.Settle();
        ui.Host.Step(10);
        Assert.Empty(heard);

        scroll.VerticalNormalizedPosition = 0.5f;
        ui.Host.Step(10);

        // One jump is one frame of motion, so ten frames hold a single report.
        Assert.Equal([new Vector2(0, 0.5f)], heard);
    }
}
