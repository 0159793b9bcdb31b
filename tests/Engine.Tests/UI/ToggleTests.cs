/*
 * Checks Toggle and ToggleGroup on a real UI scene, with taps sent through the headless host.
 * AddToggle builds a widget and records its notifications in a list as name=on or name=off, so a
 * test can compare the state, the checkmark and the exact order of events. Settle has to run a
 * frame before the first tap, so that the widgets are on screen and can be hit. The last test
 * builds its toggles by hand under a template to see what copying does to a group.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// The order matters: the state is set before the group is joined, so a toggle made with isOn
    /// joins already on, and the listener comes last, so nothing this toggle does while being built
    /// is recorded.
    /// </summary>
    static Toggle AddToggle(UiScene ui, string name, Vector2 at, List<string> heard, ToggleGroup? group = null, bool isOn = false)
    {
        var o = new SceneObject(name, ui.Canvas.Transform);
        o.Transform.SizeDelta = new Vector2(80, 80);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var box = o.AddComponent<Image>();
        var mark = new SceneObject("Check", o.Transform);
        mark.Transform.SizeDelta = new Vector2(50, 50);
        var check = mark.AddComponent<Image>();
        // The mark covers the middle of the box, so it is left out of hit testing and a tap at the
        // centre reaches the object that holds the Toggle.
        check.RaycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.Background = box;
        t.SetIsOnWithoutNotify(isOn);
        t.Checkmark = check;
        t.Group = group;
        t.OnValueChanged.AddListener(v => heard.Add($"{name}={(v ? "on" : "off")}"));
        return t;
    }

    [Fact]
    public void A_tap_flips_the_toggle_and_tells_once()
    {
        using var ui = new UiScene();
        var heard = new List<string>();
        var sound = AddToggle(ui, "Sound", Vector2.Zero, heard);
        ui.Settle();
        Assert.False(sound.Checkmark!.Enabled);

        ui.Tap(Vector2.Zero);
        Assert.True(sound.IsOn);
        Assert.True(sound.Checkmark.Enabled);
        Assert.Equal(["Sound=on"], heard);

        ui.Tap(Vector2.Zero);
        Assert.False(sound.IsOn);
        Assert.False(sound.Checkmark.Enabled);
        Assert.Equal(["Sound=on", "Sound=off"], heard);
    }

    [Fact]
    public void Setting_without_notifying_moves_the_checkmark_but_tells_nobody()
    {
        using var ui = new UiScene();
        var heard = new List<string>();
        var sound = AddToggle(ui, "Sound", Vector2.Zero, heard);
        ui.Settle();

        sound.SetIsOnWithoutNotify(true);
        Assert.True(sound.Checkmark!.Enabled);
        sound.IsOn = true; // no change: nothing to tell
        sound.IsOn = false;

        Assert.Equal(["Sound=off"], heard);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_ignores_taps()
    {
        using var ui = new UiScene();
        var heard = new List<string>();
        var sound = AddToggle(ui, "Sound", Vector2.Zero, heard);
        sound.Interactable = false;
        ui.Settle();

        ui.Tap(Vector2.Zero);

        Assert.False(sound.IsOn);
        Assert.Empty(heard);
    }

    /// <summary>
    /// A row gives allowSwitchOff, the toggles to tap as indexes into A, B and C, the index left on
    /// or -1, and the log. Without switch-off the group turns A on by itself, and a second tap on
    /// the one that is on does nothing, so "1 1" logs the same as "1". The one going off is told
    /// before the one coming on: "2 0" gives A off, C on, C off, A on.
    /// </summary>
    [Theory]
    [InlineData(false, "", 0, "A=on")]
    [InlineData(true, "", -1, "")]
    [InlineData(false, "1", 1, "A=on A=off B=on")]
    [InlineData(false, "1 1", 1, "A=on A=off B=on")]
    [InlineData(true, "1 1", -1, "B=on B=off")]
    [InlineData(false, "2 0", 0, "A=on A=off C=on C=off A=on")]
    [InlineData(true, "0 2 2", -1, "A=on A=off C=on C=off")]
    public void A_group_keeps_at_most_one_on(bool allowSwitchOff, string taps, int expectedOn, string expectedHeard)
    {
        using var ui = new UiScene();
        var heard = new List<string>();
        var groupObject = new SceneObject("Tabs", ui.Canvas.Transform);
        var group = groupObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new[]
        {
            AddToggle(ui, "A", new Vector2(-200, 0), heard, group),
            AddToggle(ui, "B", new Vector2(0, 0), heard, group),
            AddToggle(ui, "C", new Vector2(200, 0), heard, group),
        };
        ui.Settle();

        foreach (var t in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            ui.Tap(toggles[int.Parse(t)].Transform.Position.AsVector2());

        // FindIndex gives -1 when none is on but stops at the first match, so the count below is
        // what catches a second one.
        Assert.Equal(expectedOn, Array.FindIndex(toggles, t => t.IsOn));
        Assert.True(toggles.Count(t => t.IsOn) <= 1);
        foreach (var t in toggles) Assert.Equal(t.IsOn, t.Checkmark!.Enabled);
        Assert.Equal(expectedHeard, string.Join(" ", heard));
    }

    [Fact]
    public void Turning_one_on_in_code_turns_the_others_off_and_a_newcomer_that_is_on_wins()
    {
        using var ui = new UiScene();
        var heard = new List<string>();
        var group = new SceneObject("Tabs", ui.Canvas.Transform).AddComponent<ToggleGroup>();
        var a = AddToggle(ui, "A", new Vector2(-200, 0), heard, group, isOn: true);
        var b = AddToggle(ui, "B", new Vector2(0, 0), heard, group);
        ui.Settle();

        b.IsOn = true;
        Assert.Equal((false, true), (a.IsOn, b.IsOn));

        // C is made on but without a group, so B stays on until C joins; joining is what turns B
        // off.
        var c = AddToggle(ui, "C", new Vector2(200, 0), heard, isOn: true);
        c.Group = group;
        Assert.Equal((false, false, true), (a.IsOn, b.IsOn, c.IsOn));
        Assert.Same(c, group.ActiveToggle);

        // a hidden toggle does not count; when it shows again, being on, it takes over
        c.SceneObject.SetActive(false);
        // With C hidden, B can come on while C keeps its own state, so for now both are on.
        b.IsOn = true;
        Assert.True(c.IsOn);
        c.SceneObject.SetActive(true);
        Assert.Equal((false, false, true), (a.IsOn, b.IsOn, c.IsOn));
    }

    [Fact]
    public void A_copied_group_holds_only_its_own_toggles()
    {
        using var ui = new UiScene();
        var heard = new List<string>();
        var template = SceneObject.CreateTemplate("Tabs");
        var group = template.AddComponent<ToggleGroup>();
        foreach (var name in new[] { "A", "B" })
        {
            var o = new SceneObject(name, template.Transform);
            o.AddComponent<Image>();
            // Points at the template's own group; a toggle in a copy must end up in the group
            // copied with it.
            o.AddComponent<Toggle>().Group = group;
        }

        var first = Component.Instantiate(template, ui.Canvas.Transform);
        var second = Component.Instantiate(template, ui.Canvas.Transform);
        ui.Settle();

        var firstGroup = first.GetComponent<ToggleGroup>()!;
        var secondGroup = second.GetComponent<ToggleGroup>()!;
        Assert.Equal(first.GetComponentsInChildren<Toggle>(), firstGroup.Toggles);
        Assert.Equal(second.GetComponentsInChildren<Toggle>(), secondGroup.Toggles);
        // No toggle was set on in the template, so a non-null ActiveToggle means the copy's group
        // chose one itself.
        Assert.NotNull(firstGroup.ActiveToggle);
        Assert.NotNull(secondGroup.ActiveToggle);
    }
}

static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
