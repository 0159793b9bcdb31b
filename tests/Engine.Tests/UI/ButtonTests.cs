/*
 * Drives buttons through a headless UI scene: pointer events go in, frames are stepped, and the
 * button's scale, tint and click listeners are read back. Each test owns its UiScene and disposes
 * it at the end. Settle comes after the scene is built and before input, and a button added at
 * Vector2.Zero is pressed at that same point. Much of what is checked is that press effects sit on
 * top of the game's own scale and colour without replacing them.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// A held button is 0.94 of its own scale, so one scaled to 2.5 shrinks to 2.35. The case with
    /// time scale 0 passes only if the shrink and the spring run on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]  // the game is paused: buttons still answer
    [InlineData(1f, 2.5f)] // the game scaled the button itself
    public void A_held_button_shrinks_and_springs_back_to_its_own_scale(float timeScale, float ownScale)
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        button.Transform.LocalScale = new Vector3(ownScale, ownScale, 1);
        ui.Scene.Clock.TimeScale = timeScale;
        ui.Settle();

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.StepSeconds(0.5);
        Assert.Equal(0.94f * ownScale, button.Transform.LocalScale.X, 3);
        Assert.Equal(0.94f * ownScale, button.Transform.LocalScale.Y, 3);
        // Only X and Y shrink.
        Assert.Equal(1f, button.Transform.LocalScale.Z);

        ui.Host.PointerUp(Vector2.Zero);
        // Lets the release be handled before the sampling starts.
        ui.Host.Step();
        // Each starts at the opposite extreme, so the first sample replaces both.
        var min = float.MaxValue; var max = 0f;
        for (var i = 0; i < 60; i++)
        {
            ui.Host.Step();
            min = MathF.Min(min, button.Transform.LocalScale.X);
            max = MathF.Max(max, button.Transform.LocalScale.X);
        }

        // Compared exactly: the spring has to finish on the button's own scale, or small errors
        // would add up over many presses.
        Assert.Equal(new Vector3(ownScale, ownScale, 1), button.Transform.LocalScale);
        Assert.True(max > ownScale, "springs a little past its size on the way back");
        Assert.True(max < ownScale * 1.05f && min > ownScale * 0.9f, $"stays near its size ({min}..{max})");
    }

    [Fact]
    public void A_scale_the_game_sets_while_held_is_kept_after_release()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        ui.Settle();

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.StepSeconds(0.3);
        // Setting a scale during a press replaces the button's own scale instead of being
        // overwritten. The press factor is then applied to it, giving 2 × 0.94 = 1.88, and release
        // returns to 2, not 1.
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Host.StepSeconds(0.3);
        Assert.Equal(2f * 0.94f, button.Transform.LocalScale.X, 3);
        ui.Host.PointerUp(Vector2.Zero);
        ui.Host.StepSeconds(1);

        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_disabled_while_held_drops_back_to_its_own_scale_and_colour()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        var colour = button.TargetGraphic!.Color;
        ui.Settle();

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.StepSeconds(0.3);
        // No frame runs between this and the asserts, so disabling has to restore scale and colour
        // at once.
        button.Enabled = false;

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(colour, button.TargetGraphic.Color);
    }

    [Fact]
    public void The_target_graphic_darkens_while_held_and_greys_while_not_interactable()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        var image = (Image)button.TargetGraphic!;
        var colour = image.Color;
        ui.Settle();
        Assert.Equal(colour, image.Color);

        ui.Host.PointerDown(Vector2.Zero);
        // The tint is checked after a frame, as are the later changes of state. Alpha must stay as
        // it was, so holding a button does not make it more see-through.
        ui.Host.Step();
        var held = image.Color;
        Assert.True(held.r < colour.r && held.g < colour.g && held.b < colour.b, $"darker while held: {held}");
        Assert.Equal(colour.a, held.a);

        ui.Host.PointerUp(Vector2.Zero);
        ui.Host.Step();
        Assert.Equal(colour, image.Color);

        button.Interactable = false;
        ui.Host.Step();
        var grey = image.Color;
        // Grey means three equal channels; the exact shade is left open.
        Assert.True(grey.r == grey.g && grey.g == grey.b, $"grey while not interactable: {grey}");

        button.Interactable = true;
        ui.Host.Step();
        Assert.Equal(colour, image.Color);
    }

    [Fact]
    public void A_group_that_is_not_interactable_greys_its_buttons_too()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        var colour = button.TargetGraphic!.Color;
        // The group sits on the canvas and the button's own Interactable is never touched, so
        // IsInteractable must take the group into account.
        var group = ui.Canvas.AddComponent<CanvasGroup>();
        ui.Settle();

        group.Interactable = false;
        ui.Host.Step();
        Assert.False(button.IsInteractable());
        Assert.NotEqual(colour, button.TargetGraphic.Color);

        group.Interactable = true;
        ui.Host.Step();
        Assert.Equal(colour, button.TargetGraphic.Color);
    }

    [Fact]
    public void A_colour_the_game_sets_while_held_is_not_undone_on_release()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        ui.Settle();

        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.Step();
        // On release the button may only undo its own tint. Writing back the colour from before
        // the press would lose this yellow.
        button.TargetGraphic!.Color = Color.Yellow;
        ui.Host.PointerUp(Vector2.Zero);
        ui.Host.Step();

        Assert.Equal(Color.Yellow, button.TargetGraphic.Color);
    }

    /// A list row made from a template: the row's own behaviour listens to its button.
    static (SceneObject template, Button button, Counter row, Text label) MakeRowTemplate(Counter outside)
    {
        // The row's counter is on the root, with the button and label on separate children, so the
        // listeners reach across the hierarchy and a copy has to redirect them to its own parts.
        var template = SceneObject.CreateTemplate("Row");
        var row = template.AddComponent<Counter>();
        var o = new SceneObject("Button", template.Transform);
        o.Transform.SizeDelta = new Vector2(200, 80);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var labelObject = new SceneObject("Label", template.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0, 300, 0);
        var label = labelObject.AddComponent<Text>();
        // Together with the offset of 300, keeps the label from taking the tap meant for the
        // button.
        label.RaycastTarget = false;

        button.OnClick.AddListener(row.Hit);                // a method of a component inside
        button.OnClick.AddListener(() => label.Value += "!"); // a lambda holding a component inside
        button.OnClick.AddListener(outside.Hit);            // a method of something outside
        return (template, button, row, label);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_and_not_the_template()
    {
        using var ui = new UiScene();
        var outside = new SceneObject("Outside").AddComponent<Counter>();
        var (template, templateButton, templateRow, templateLabel) = MakeRowTemplate(outside);

        // The copies' centres are 400 apart and each button is 200 wide, so the tap at -200 can
        // reach only the left one.
        var left = Component.Instantiate(template, ui.Canvas.Transform);
        left.Transform.LocalPosition = new Vector3(-200, 0, 0);
        var right = Component.Instantiate(template, ui.Canvas.Transform);
        right.Transform.LocalPosition = new Vector3(200, 0, 0);
        ui.Settle();

        ui.Tap(new Vector2(-200, 0));

        // The left copy's counter and label change while the template's stay untouched, so both
        // the method and the lambda were redirected. The outside counter is not part of the row,
        // so the copy still calls the shared one.
        Assert.Equal(1, left.GetComponent<Counter>()!.Count);
        Assert.Equal(0, right.GetComponent<Counter>()!.Count);
        Assert.Equal(0, templateRow.Count);
        Assert.Equal("!", left.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("", right.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("", templateLabel.Value);
        Assert.Equal(1, outside.Count);

        // the copy has its own listener list
        left.GetComponentInChildren<Button>()!.OnClick.RemoveAllListeners();
        Assert.Equal(3, templateButton.OnClick.ListenerCount);
        Assert.Equal(3, right.GetComponentInChildren<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_copy_of_a_held_button_starts_at_rest()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("Play", Vector2.Zero);
        var colour = button.TargetGraphic!.Color;
        ui.Settle();
        ui.Host.PointerDown(Vector2.Zero);
        ui.Host.StepSeconds(0.3);

        // Copied while the source is shrunk and darkened. No frame runs before the asserts, so the
        // copy must be at rest from the start, with a graphic of its own instead of sharing the
        // source's.
        var copy = Component.Instantiate(button, ui.Canvas.Transform);

        Assert.False(copy.IsPressed);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Equal(colour, copy.TargetGraphic!.Color);
        Assert.NotSame(button.TargetGraphic, copy.TargetGraphic);
    }
}
