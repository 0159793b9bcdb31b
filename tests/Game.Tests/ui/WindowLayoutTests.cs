/*
 * Measures the windows as they are laid out in a HudRig and checks that their parts keep clear of
 * each other. Shapes are compared as Box rectangles built from world positions, while texts go
 * through Measure, which lays the label out again and gives the extent of its widest line in the
 * space of the label's parent. The two spaces must not be mixed: a measured text is compared with
 * local positions, or the other shape is first brought into that space. Tests that search by name
 * also require a least number of finds, so that a renamed object cannot leave them checking
 * nothing.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// Layout facts of the windows that hold on any screen: rows centred, nothing of the board showing
/// through a counter, titles and labels clear of the shapes around them. Text is measured with the
/// headless metrics, which run a little wide of the real face.
public class WindowLayoutTests
{
    /// <summary>
    /// A rectangle with its sides along the axes and y growing upwards.
    /// </summary>
    readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public static Box Of(Transform t)
        {
            // The position is that of the pivot, so the pivot's share of the size lies to the left
            // and below and the rest to the right and above: at x 20 with width 100 and pivot 0.5
            // the box runs from -30 to 70. Rotation is not taken into account.
            var p = t.Position;
            var s = t.Size * new Vector2(t.LossyScale.X, t.LossyScale.Y);
            var pivot = t.Pivot;
            return new Box(p.X - s.X * pivot.X, p.Y - s.Y * pivot.Y, p.X + s.X * (1 - pivot.X), p.Y + s.Y * (1 - pivot.Y));
        }
        public Box Union(Box o) => new(MathF.Min(Left, o.Left), MathF.Min(Bottom, o.Bottom), MathF.Max(Right, o.Right), MathF.Max(Top, o.Top));
        /// <summary>
        /// Strict, so boxes that merely touch do not overlap.
        /// </summary>
        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
        /// <summary>
        /// Inclusive, so a cover of exactly the same size as the piece counts as covering it.
        /// </summary>
        public bool Contains(Box o) => Left <= o.Left && o.Right <= Right && Bottom <= o.Bottom && o.Top <= Top;
        public override string ToString() => $"[{Left:0},{Bottom:0} .. {Right:0},{Top:0}]";
    }

    /// <summary>
    /// Finds the first object of that name at any depth, inactive ones too, and throws if there is
    /// none, which fails the test. Where a name occurs more than once, search from a narrower
    /// parent.
    /// </summary>
    static Transform Child(SceneObject under, string name) =>
        under.GetComponentsInChildren<Transform>(includeInactive: true).First(t => t.SceneObject.Name == name);

    [Theory]
    [InlineData(0, true, 3)]    // sound, vibration, leaderboard
    [InlineData(0, false, 3)]   // the sound-off button in the sound button's place
    [InlineData(2, true, 4)]    // and the level map in the level mode
    public void The_pause_windows_bottom_row_sits_in_the_middle_of_the_window(int mode, bool sound, int buttons)
    {
        using var rig = new HudRig();
        rig.Board.Start();
        rig.Data.m_GameMode = mode;
        rig.Data.m_Audio = sound;
        GameManager.Instance.OnclickGamePause();
        rig.Settle();
        var pause = rig.UI.m_Pause!;
        Assert.True(pause.SceneObject.ActiveInHierarchy);

        // Only active buttons directly under the row count. The sound button and its sound-off
        // twin share a place, which is why the count stays at 3 whichever of them shows.
        var row = Child(pause.SceneObject, "Switches").SceneObject;
        var xs = row.GetComponentsInChildren<Button>()
            .Where(b => b.Transform.Parent == row.Transform)
            .Select(b => b.Transform.Position.X).OrderBy(x => x).ToList();
        Assert.Equal(buttons, xs.Count);
        var middle = Child(pause.SceneObject, "Frame").Position.X;
        // The midpoint of the outer buttons shows that the row is centred only together with the
        // even spacing checked next: buttons at -100, 0 and 100 give 0, but so would -100, 70 and
        // 100.
        Assert.Equal(middle, (xs[0] + xs[^1]) / 2, 1);
        for (var i = 1; i < xs.Count; i++) Assert.Equal(xs[1] - xs[0], xs[i] - xs[i - 1], 1);
    }

    /// <summary>
    /// Looks for pieces of the board that lie under the coin counter and requires the window's bar
    /// to hide each of them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_results_windows_coin_counter_has_nothing_of_the_board_showing_through_it(int mode)
    {
        using var rig = new HudRig();
        rig.Data.m_GameMode = mode;
        rig.Board.Start();
        rig.Play.RefreshInitInfo();
        rig.UI.OpenGameOverPanel(null, 0);
        rig.Settle();
        var results = rig.Results.SceneObject;
        var coins = Child(results, "Coins");
        // The coin is a shape of its own beside the pill, so the area to protect is the box around
        // both.
        var counter = Box.Of(Child(coins.SceneObject, "Pill")).Union(Box.Of(Child(coins.SceneObject, "Coin")));
        // Inactive bars are left out, since they hide nothing. Without a bar the cover is null,
        // and any piece under the counter then fails the test.
        var bar = results.GetComponentsInChildren<Transform>().FirstOrDefault(t => t.SceneObject.Name == "Bar");
        var cover = bar != null ? Box.Of(bar) : (Box?)null;

        // what the board shows at the top, live or in the captured picture behind the veil
        var board = rig.Play.m_Content!.Transform.Parent!.Parent!.SceneObject;
        // A name that the current mode does not have simply finds nothing in the loop.
        var pieces = new[] { "PauseButton", "ScorePlate", "Score", "Crown", "Best", "NewBest", "TimePlate", "GameTime", "Badge", "Help" };
        var checkedAny = false;
        foreach (var name in pieces)
        {
            foreach (var t in board.GetComponentsInChildren<Transform>(includeInactive: true).Where(t => t.SceneObject.Name == name))
            {
                if (t.Position.Y < 300) continue;   // not up at the top of the screen
                var piece = Box.Of(t);
                if (!piece.Overlaps(counter)) continue;
                checkedAny = true;
                // The cover has to contain the whole piece, because one covered in part would
                // still show its uncovered edge.
                Assert.True(cover is { } c && c.Contains(piece), $"{name} {piece} shows through the coin counter {counter}");
            }
        }
        Assert.True(checkedAny, "the counter sits clear of the board's corner; this test checks nothing any more");
    }

    static readonly IFontMetrics Metrics = ApproximateFontMetrics.Instance;

    /// The width and the x of the left end of the widest line of a label, as the player sees it.
    static (float width, float left, float size) Measure(Text t)
    {
        // Layout fills the list of lines and returns the size the text was set at, which can be
        // below the label's FontSize; callers compare the two to notice squeezed text.
        var lines = new List<TextLine>();
        var box = t.Transform.Size;
        var size = TextLayout.Layout(t, box, Metrics, lines);
        var widest = lines.MaxBy(l => l.Width);
        var at = TextLayout.LinePosition(t.Alignment, box, widest.Width, 0, lines.Count, size, t.LineSpacing);
        // Goes from the label's pivot to the left edge of its box and then to the start of the
        // line: local x 50, width 200, pivot 0.5 and a line offset of 30 give 50 - 100 + 30 = -20.
        // The result is in the parent's space, so compare it with siblings' local positions.
        return (widest.Width, t.Transform.LocalPosition.X - box.X * t.Transform.Pivot.X + at.X, size);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    public void Every_window_title_has_room_on_its_ribbon(string language)
    {
        using var rig = new HudRig(language: language);
        // A title counts only if a ribbon hangs directly under the same parent; titles without one
        // are not this test's concern.
        var titles = rig.UI.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => t.SceneObject.Name == "Title" && t.Transform.Parent!.SceneObject.GetComponentsInChildren<Transform>(true)
                .Any(s => s.SceneObject.Name == "Ribbon" && s.Parent == t.Transform.Parent))
            .ToList();
        Assert.True(titles.Count >= 8, $"only {titles.Count} ribbon titles found");
        // Proves that the language was really applied: wide characters must occur in the Chinese
        // titles and must not in the English ones.
        Assert.Equal(language != "en-US", titles.Any(t => t.Value.Any(TextLayout.IsWide)));
        foreach (var title in titles)
        {
            // A parent may hold more than one ribbon, so the one nearest in height is taken as the
            // title's own.
            var ribbon = title.Transform.Parent!.SceneObject.GetComponentsInChildren<Transform>(true)
                .Where(s => s.SceneObject.Name == "Ribbon" && s.Parent == title.Transform.Parent)
                .MinBy(s => MathF.Abs(s.LocalPosition.Y - title.Transform.LocalPosition.Y))!;
            var (width, _, size) = Measure(title);
            // Half of what the text leaves free, which is the space at each end of a centred
            // title: a 300-wide text on a 400-wide ribbon has 50 and passes, a 330-wide one has 35
            // and fails.
            var room = (ribbon.Size.X - width) / 2;
            var where = $"\"{title.Value}\" on its {ribbon.Size.X:0}-wide ribbon";
            Assert.True(room >= 40, $"{where} has {room:0} to each end");
            // Long texts may shrink a little to fit, but not below nine tenths of their set size:
            // 36 for a title of 40.
            Assert.True(size >= title.FontSize * 0.9f, $"{where} is squeezed to {size:0}");
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    public void No_button_label_touches_its_icon(string language)
    {
        using var rig = new HudRig(language: language);
        // Only direct children are looked at, so that the icon and the label share the button's
        // space and can be compared without conversion.
        var buttons = rig.UI.SceneObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => (b, icon: b.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Icon"),
                label: b.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Label")?.SceneObject.GetComponent<Text>()))
            .Where(x => x.icon != null && x.label != null)
            .ToList();
        Assert.True(buttons.Count >= 10, $"only {buttons.Count} buttons with an icon and a label found");
        foreach (var (b, icon, label) in buttons)
        {
            var iconRight = icon!.LocalPosition.X + icon.Size.X * (1 - icon.Pivot.X);
            var (_, left, _) = Measure(label!);
            // The icon is expected on the left. With its right edge at -40 the text may start at
            // -32 or further right; a negative gap means that the text runs over the icon.
            Assert.True(left - iconRight >= 8, $"{b.SceneObject.Name}: \"{label!.Value}\" starts {left - iconRight:0.0} after its icon");
        }
    }

    /// <summary>
    /// The amounts run from two characters to five, because the text has to fit between two fixed
    /// neighbours whatever its width.
    /// </summary>
    [Theory]
    [InlineData("+0")]
    [InlineData("+12")]
    [InlineData("+150")]
    [InlineData("+1200")]
    public void The_coins_earned_stand_clear_of_their_coin_and_of_the_double_button(string amount)
    {
        using var rig = new HudRig();
        var earned = Child(rig.Results.SceneObject, "Earned");
        var text = rig.Results.m_GetMoney!;
        text.Value = amount;
        var coin = Child(earned.SceneObject, "Coin");
        var dbl = Child(earned.SceneObject, "Double");
        // Measured after the value is set, since the width and the left end both depend on it.
        var (width, left, _) = Measure(text);
        var coinRight = coin.LocalPosition.X + coin.Size.X * (1 - coin.Pivot.X);
        var doubleLeft = dbl.LocalPosition.X - dbl.Size.X * dbl.Pivot.X;
        Assert.True(left - coinRight >= 8, $"\"{amount}\" starts {left - coinRight:0.0} after the coin");
        Assert.True(doubleLeft - (left + width) >= 4, $"\"{amount}\" ends {doubleLeft - (left + width):0.0} before the double button");
    }

    /// <summary>
    /// Each offer is checked against its own icon and price, and the sizes are collected so that
    /// one shrunken label stands out against the others.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    public void The_coin_shops_offers_read_at_one_size_between_their_icon_and_price(string language)
    {
        using var rig = new HudRig(language: language);
        var shop = rig.UI.m_Purchase!.SceneObject;
        var rows = new[] { "Pack1", "Pack2", "Pack3", "NoAds" }.Select(n => Child(shop, n)).ToList();
        var sizes = new List<float>();
        foreach (var row in rows)
        {
            var label = Child(row.SceneObject, "Amount").SceneObject.GetComponent<Text>()!;
            var icon = Child(row.SceneObject, "Icon");
            var buy = Child(row.SceneObject, "Buy");
            var (width, left, size) = Measure(label);
            var where = $"{row.SceneObject.Name}: \"{label.Value}\"";
            // Half the width is used for icon and price, which is right for shapes whose pivot is
            // in the middle.
            Assert.True(left - (icon.LocalPosition.X + icon.Size.X / 2) >= 8, $"{where} touches its icon");
            Assert.True(buy.LocalPosition.X - buy.Size.X / 2 - (left + width) >= 8, $"{where} touches its price");
            sizes.Add(size);
        }
        Assert.True(sizes.Max() - sizes.Min() < 0.5f, $"the offers are set at {string.Join(", ", sizes.Select(x => x.ToString("0.0")))}");
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    public void The_home_windows_level_and_skin_buttons_keep_their_labels_whole_beside_their_badges(string language)
    {
        using var rig = new HudRig(language: language);
        var home = rig.UI.m_Home!.SceneObject;
        var sizes = new List<float>();
        // Each button is paired with the badge that sits on it, and both are measured in the
        // button's own space.
        foreach (var (button, badge) in new[] { ("Levels", "Lock"), ("Store", "Red") })
        {
            var b = Child(home, button);
            var label = b.Children.First(c => c.SceneObject.Name == "Label").SceneObject.GetComponent<Text>()!;
            var (width, left, size) = Measure(label);
            var y = label.Transform.LocalPosition.Y;
            // the letters' ink, about as tall as the size set
            var ink = new Box(left, y - size * 0.45f, left + width, y + size * 0.45f);
            var mark = Child(b.SceneObject, badge);
            // The badge may hang deeper than the label, so its world position is converted into
            // the button's space, where the label's extent was measured.
            var at = b.InverseTransformPoint(new Vector2(mark.Position.X, mark.Position.Y));
            var markBox = new Box(at.X - mark.Size.X / 2, at.Y - mark.Size.Y / 2, at.X + mark.Size.X / 2, at.Y + mark.Size.Y / 2);
            Assert.False(ink.Overlaps(markBox), $"{button}: the {badge} {markBox} covers \"{label.Value}\" {ink}");
            Assert.True(size >= label.FontSize * 0.9f, $"{button}: \"{label.Value}\" is squeezed to {size:0}");
            sizes.Add(size);
        }
        Assert.True(sizes.Max() - sizes.Min() < 0.5f, $"the two labels are set at {sizes[0]:0.0} and {sizes[1]:0.0}");

        // the settings unfold up the left edge, beside the level button
        var gear = home.GetComponentsInChildren<Button>().First(x => x.SceneObject.Name == "Gear");
        rig.Press(gear.SceneObject);
        // The switches unfold over time; checked at once, they would not yet be in their final
        // places.
        rig.Host.StepSeconds(0.6);
        var levels = Box.Of(Child(home, "Levels"));
        // Each switch has an on and an off button with one of them active, so two of the four
        // names are found.
        var unfolded = home.GetComponentsInChildren<Button>().Where(x => x.SceneObject.Name is "SoundOn" or "SoundOff" or "ShakeOn" or "ShakeOff").ToList();
        Assert.Equal(2, unfolded.Count);
        foreach (var sw in unfolded)
            Assert.False(Box.Of(sw.Transform).Overlaps(levels), $"the unfolded {sw.SceneObject.Name} {Box.Of(sw.Transform)} covers the level button {levels}");
    }

    /// <summary>
    /// Collects the parts of the consent panel that must stay apart and compares them pair by pair.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    public void The_consent_windows_texts_switches_and_links_each_have_their_own_room(string language)
    {
        using var rig = new HudRig(language: language);
        var panel = Child(rig.Host.Scene.FindObjectOfType<GDPRPanel>(includeInactive: true)!.SceneObject, "Panel").SceneObject;
        var parts = new List<(string name, Box box)> { ("MainText", Box.Of(Child(panel, "MainText"))) };
        // Both rows use the same part names, so each part is looked up inside its own row; a
        // search from the panel would find the first row's part twice.
        foreach (var row in new[] { "ToggleAnalytics", "ToggleAds" })
            foreach (var part in new[] { "Label", "Switch", "Partners" })
                parts.Add((row + "/" + part, Box.Of(Child(Child(panel, row).SceneObject, part))));
        foreach (var name in new[] { "LinksTitle", "Well", "Accept" }) parts.Add((name, Box.Of(Child(panel, name))));
        // Starting at i + 1 compares each pair once and never a box with itself, which would count
        // as an overlap. Ten parts give 45 pairs.
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].box.Overlaps(parts[j].box), $"{parts[i].name} {parts[i].box} runs into {parts[j].name} {parts[j].box}");
    }
}
