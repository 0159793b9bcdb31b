/*
 * Checks how presses, releases and moves fed to a headless scene reach buttons and other handlers.
 * Each test builds a UiScene, adds its objects, calls Settle so there is a drawn frame to hit-test
 * against, sends pointer input, and then compares click counts or the pointer's state. Tap and
 * Gesture send whole presses, while tests that look at the state in between call PointerDown,
 * PointerMove, PointerUp and Step on the host themselves. SwitchOff supplies the ways to turn a
 * button off, and two small behaviours stand in for gameplay code and for a handler that fails.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        using var ui = new UiScene();
        var clicks = 0;
        ui.AddButton("Play", Vector2.Zero).OnClick.AddListener(() => clicks++);
        ui.Settle();

        // Near the button's lower right corner rather than its centre, so the hit area is checked
        // almost to its edges.
        ui.Tap(new Vector2(90, -35));
        // The extra frames would show a click that is repeated after the release.
        ui.Host.Step(30);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_on_a_label_inside_a_button_clicks_the_button()
    {
        using var ui = new UiScene();
        var clicks = 0;
        var button = ui.AddButton("Play", Vector2.Zero);
        button.OnClick.AddListener(() => clicks++);
        // The label lies over the button and has no click handler, so the press has to pass from
        // the text up to its parent.
        var label = new SceneObject("Label", button.Transform);
        label.Transform.SizeDelta = new Vector2(180, 60);
        label.AddComponent<Text>().Value = "Play";
        ui.Settle();

        ui.Tap(Vector2.Zero);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first four points are just outside the button on one axis each: 90 across and 35 down
    /// still hits it in the first test, while 101 across or 41 down misses.
    /// </summary>
    [Theory]
    [InlineData(101, 0)]
    [InlineData(-101, 0)]
    [InlineData(0, 41)]
    [InlineData(0, -41)]
    [InlineData(300, 500)]
    [InlineData(2000, 0)] // off the canvas
    public void A_tap_beside_a_button_does_nothing(float x, float y)
    {
        using var ui = new UiScene();
        var clicks = 0;
        ui.AddButton("Play", Vector2.Zero).OnClick.AddListener(() => clicks++);
        ui.Settle();

        ui.Tap(new Vector2(x, y));

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_button_covered_by_another_raycast_target_does_not_click(bool coverCatchesPointer, int expectedClicks)
    {
        using var ui = new UiScene();
        var clicks = 0;
        ui.AddButton("Play", Vector2.Zero).OnClick.AddListener(() => clicks++);
        // The cover is added later and is larger, so it is drawn over the button. With
        // RaycastTarget off it is still drawn there, but the tap goes through to the button.
        ui.AddPanel("Cover", Vector2.Zero, new Vector2(400, 400)).RaycastTarget = coverCatchesPointer;
        ui.Settle();

        ui.Tap(Vector2.Zero);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_button_on_a_higher_canvas_takes_the_tap_from_one_below()
    {
        using var ui = new UiScene();
        // Both buttons sit at the same point, so separate counters are needed to show which one
        // took the tap.
        int low = 0, high = 0;
        var popup = new SceneObject("Popup");
        popup.AddComponent<Canvas>().SortOrder = 10;
        popup.Transform.SizeDelta = new Vector2(720, 1280);
        // the popup is made first, so only the sort order can put it on top
        popup.Transform.SetAsFirstSibling();
        ui.AddButton("High", Vector2.Zero, popup.Transform).OnClick.AddListener(() => high++);
        ui.AddButton("Low", Vector2.Zero).OnClick.AddListener(() => low++);
        ui.Settle();

        ui.Tap(Vector2.Zero);

        Assert.Equal((0, 1), (low, high));
    }

    /// <summary>
    /// In each path the first point is the press and the last the release. First is centred at y 0
    /// and Second at y 200, so "0 0; 0 100; 0 200" starts on one button and ends on the other, and
    /// neither may click.
    /// </summary>
    [Theory]
    [InlineData("tap", "0 0", 1, 0)]
    [InlineData("small wobble stays a press", "0 0; 5 4; -6 3; 2 0", 1, 0)]
    [InlineData("press on the button, release beside it", "0 0; 0 -150; 0 -300", 0, 0)]
    [InlineData("press beside, release on the button", "0 -300; 0 -150; 0 0", 0, 0)]
    [InlineData("press on one button, release on the other", "0 0; 0 100; 0 200", 0, 0)]
    [InlineData("wander off and come back: nothing to drag, still a press", "0 0; 0 -150; 0 0", 1, 0)]
    [InlineData("tap on the other button", "0 200", 0, 1)]
    public void A_click_is_a_release_over_the_pressed_button(string gesture, string path, int firstClicks, int secondClicks)
    {
        // The text only names the case in the test results; the discard marks it as deliberately
        // unused.
        _ = gesture;
        using var ui = new UiScene();
        int first = 0, second = 0;
        ui.AddButton("First", Vector2.Zero).OnClick.AddListener(() => first++);
        ui.AddButton("Second", new Vector2(0, 200)).OnClick.AddListener(() => second++);
        ui.Settle();

        ui.Gesture(UiScene.Path(path));

        Assert.Equal((firstClicks, secondClicks), (first, second));
    }

    /// <summary>
    /// Three presses are sent and three clicks expected: one pressed and released before the first
    /// step, one released just before a new press in the same frame, and that new press, released
    /// at the end.
    /// </summary>
    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        using var ui = new UiScene();
        var clicks = 0;
        ui.AddButton("Play", Vector2.Zero).OnClick.AddListener(() => clicks++);
        ui.Settle();

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.PointerUp(Vector2.Zero);
        ui.Host.Step();
        // and a release followed by a new press in one frame ends the first press and starts another
        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.Step();
        ui.Host.PointerUp(Vector2.Zero);
        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.Step();
        ui.Host.PointerUp(Vector2.Zero);
        // each press and each release gets a frame of its own, so the last ones land a little later
        Assert.True(ui.Host.StepUntil(() => ui.Host.Input.PendingEvents == 0, 10));
        ui.Host.Step();

        Assert.Equal(3, clicks);
    }

    /// Ways a button is switched off. Each is applied after the scene was drawn once as well as
    /// before, since presses are hit-tested against last frame's drawing.
    static void SwitchOff(string way, Button button, UiScene ui)
    {
        switch (way)
        {
            case "disabled": button.Enabled = false; break;
            case "not interactable": button.Interactable = false; break;
            // The group goes on the parent, so the button has to take the setting from an
            // ancestor; the "own group" case puts it on the button's object instead.
            case "group not interactable": AddGroup(button.Transform.Parent!.SceneObject).Interactable = false; break;
            case "group blocks no raycasts": AddGroup(button.Transform.Parent!.SceneObject).BlocksRaycasts = false; break;
            case "own group not interactable": AddGroup(button.SceneObject).Interactable = false; break;
            case "object inactive": button.SceneObject.SetActive(false); break;
            case "parent inactive": button.Transform.Parent!.SceneObject.SetActive(false); break;
            case "component removed": Component.Destroy(button); break;
            case "object destroyed": button.SceneObject.DestroyImmediate(); break;
            default: throw new ArgumentException(way);
        }
    }

    /// <summary>
    /// Reuses a group already on the object, so the setting lands on that one and no second group
    /// is added.
    /// </summary>
    static CanvasGroup AddGroup(SceneObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();

    [Theory]
    [InlineData("disabled", false)]
    [InlineData("disabled", true)]
    [InlineData("not interactable", false)]
    [InlineData("not interactable", true)]
    [InlineData("group not interactable", false)]
    [InlineData("group not interactable", true)]
    [InlineData("group blocks no raycasts", false)]
    [InlineData("group blocks no raycasts", true)]
    [InlineData("own group not interactable", false)]
    [InlineData("own group not interactable", true)]
    [InlineData("object inactive", true)]
    [InlineData("parent inactive", false)]
    [InlineData("parent inactive", true)]
    [InlineData("component removed", true)]
    [InlineData("object destroyed", true)]
    public void A_switched_off_button_never_clicks(string way, bool afterDrawing)
    {
        using var ui = new UiScene();
        var clicks = 0;
        // A panel between canvas and button lets the parent cases switch off the panel alone,
        // leaving the canvas itself active.
        var panel = new SceneObject("Panel", ui.Canvas.Transform);
        panel.Transform.SizeDelta = new Vector2(720, 1280);
        var button = ui.AddButton("Play", Vector2.Zero, panel.Transform);
        button.OnClick.AddListener(() => clicks++);
        // Switched off before Settle, the button's state is already part of the drawn frame.
        // Switched off after it, the last picture still shows a live button, so the press must be
        // refused by the current state.
        if (!afterDrawing) SwitchOff(way, button, ui);
        ui.Settle();
        if (afterDrawing) SwitchOff(way, button, ui);

        ui.Tap(Vector2.Zero);
        // A second press that moves slightly, to cover a release at another point than the press.
        ui.Gesture(Vector2.Zero, new Vector2(3, 3));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_switched_off_while_held_does_not_click_on_release()
    {
        using var ui = new UiScene();
        var clicks = 0;
        var button = ui.AddButton("Play", Vector2.Zero);
        button.OnClick.AddListener(() => clicks++);
        ui.Settle();

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        // Changed between press and release, so the press was accepted and only the release can
        // refuse the click. The step after it gives the change a frame of its own before the
        // pointer goes up.
        button.Interactable = false;
        ui.Host.Step();
        ui.Host.PointerUp(Vector2.Zero);
        ui.Host.Step();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_disabled_child_handler_passes_the_press_to_its_parent()
    {
        using var ui = new UiScene();
        int outer = 0, inner = 0;
        var card = ui.AddButton("Card", Vector2.Zero, size: new Vector2(400, 400));
        card.OnClick.AddListener(() => outer++);
        // The badge is a child of the card with the same centre, so it is hit first. With its
        // button disabled, the search for a handler has to go on to the card, giving one outer
        // click and no inner one.
        var badge = ui.AddButton("Badge", Vector2.Zero, card.Transform);
        badge.OnClick.AddListener(() => inner++);
        badge.Enabled = false;
        ui.Settle();

        ui.Tap(Vector2.Zero);

        Assert.Equal((1, 0), (outer, inner));
    }

    [Theory]
    [InlineData(0, 0, true)]      // a button
    [InlineData(0, 200, true)]    // the label on a button, which has no handler of its own
    [InlineData(0, -300, false)]  // the background, no handler
    [InlineData(250, 400, false)] // a panel with no handler, over the background
    [InlineData(0, -200, false)]  // a button in a group that is not interactable
    [InlineData(0, 400, true)]    // a scroll view's viewport: it handles drags
    [InlineData(2000, 0, false)]  // off the canvas
    public void Pointer_over_ui_means_over_something_that_handles_it(float x, float y, bool expected)
    {
        using var ui = new UiScene();
        ui.AddButton("Plain", Vector2.Zero);
        var labelled = ui.AddButton("Labelled", new Vector2(0, 200));
        var label = new SceneObject("Label", labelled.Transform);
        label.Transform.SizeDelta = new Vector2(200, 80);
        label.AddComponent<Text>().Value = "Go";
        ui.AddPanel("Panel", new Vector2(250, 400), new Vector2(100, 100));
        var locked = ui.AddButton("Locked", new Vector2(0, -200));
        locked.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var viewport = ui.AddPanel("Viewport", new Vector2(0, 400), new Vector2(200, 100));
        var content = new SceneObject("Content", viewport.Transform);
        // The content is taller than the viewport, 300 against 100, so the scroll view has
        // something to scroll.
        content.Transform.SizeDelta = new Vector2(200, 300);
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content.Transform;
        ui.Settle();

        // The pointer is moved and never pressed, so the answer has to come from hovering alone.
        ui.Host.PointerMove(new Vector2(x, y));
        ui.Host.Step();

        Assert.Equal(expected, ui.Pointer.IsPointerOverUi);
        // The static Current must give the same answer as the scene's own pointer, since gameplay
        // code reads it that way, as BoardProbe does.
        Assert.Equal(expected, PointerEventSystem.Current.IsPointerOverUi);
    }

    [Fact]
    public void Gameplay_can_tell_a_press_on_a_button_from_a_press_on_the_board()
    {
        using var ui = new UiScene();
        ui.AddButton("Pause", new Vector2(0, 500));
        var board = new SceneObject("Board", ui.Canvas.Transform).AddComponent<BoardProbe>();
        ui.Settle();

        ui.Tap(new Vector2(0, 500));
        ui.Tap(new Vector2(0, -100));

        // The press on Pause is recorded as false, being over UI, and the press on the empty board
        // as true.
        Assert.Equal([false, true], board.PressesSeen);
    }

    /// <summary>
    /// Notes for each frame with a new press whether it missed the UI. The flag is read in the same
    /// update as the press, so it must already describe that press by then.
    /// </summary>
    sealed class BoardProbe : Behaviour
    {
        public readonly List<bool> PressesSeen = new();

        protected override void Update()
        {
            if (Scene.Current.Input.PointerDown) PressesSeen.Add(!PointerEventSystem.Current.IsPointerOverUi);
        }
    }

    [Fact]
    public void The_pressed_object_is_known_while_held()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        ui.Settle();

        ui.Host.PointerDown(new Vector2(10, 10));
        ui.Host.Step();
        // The pointer reports the scene object, not the Button component on it.
        Assert.Same(button.SceneObject, ui.Pointer.PressedObject);
        Assert.True(button.IsPressed);

        ui.Host.PointerUp(new Vector2(10, 10));
        ui.Host.Step();
        Assert.Null(ui.Pointer.PressedObject);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_handler_that_throws_does_not_wedge_the_pointer()
    {
        using var ui = new UiScene();
        var logged = new List<string>();
        // Log lines are collected only inside this block, which therefore has to contain the taps.
        using (Log.Capture((_, line) => logged.Add(line)))
        {
            var good = 0;
            // Throwing shares its object with a working button, so the press on that object
            // reaches a handler that fails.
            ui.AddButton("Bad", Vector2.Zero).SceneObject.AddComponent<Throwing>();
            ui.AddButton("Good", new Vector2(0, 200)).OnClick.AddListener(() => good++);
            ui.Settle();

            ui.Tap(Vector2.Zero);
            // Shows that the failed press left nothing held: the next tap, on another button, must
            // click as usual. The exception must turn up in the log instead of leaving the step.
            ui.Tap(new Vector2(0, 200));

            Assert.Equal(1, good);
            Assert.Contains(logged, l => l.Contains("pointer handler"));
        }
    }

    sealed class Throwing : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
