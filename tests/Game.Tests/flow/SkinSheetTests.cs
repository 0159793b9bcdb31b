/*
 * Runs the game on edited copies of the shipped tables to check how the skin sheet is read. Sheet
 * makes the copy and lets an edit change its rows before a FlowRig is started on that folder. One
 * test goes through the Broken cases, which Apply turns from a short text into a JSON change, and
 * expects the launch to stop with the given message. The other adds a new skin and follows it
 * through art, catalogue, purchase, save file and a second launch.
 */
using System.Text.Json.Nodes;
using Quillbrook.Engine.UI;
using Quillbrook.Tests.data;
using Quillbrook.Authoring.Windows;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// The skin sheet is the one place a skin is written down: a new row is a new skin everywhere,
/// and a broken row stops the start-up with one message naming it.
public sealed class SkinSheetTests
{
    /// The shipped tables with the skin sheet changed by the edit.
    static ContentFolder Sheet(Action<JsonArray> edit)
    {
        // The edit changes the parsed tree in place, so the tree must be written back before the
        // rig starts. The caller disposes the folder.
        var content = ContentFolder.WithShippedTables();
        var file = Path.Combine(content.Path, "Json", SkinDataJson.Table + ".json");
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        edit(root["Data"]!.AsArray());
        File.WriteAllText(file, root.ToJsonString());
        return content;
    }

    static JsonNode Row(JsonArray rows, string name) => rows.First(r => (string?)r!["Name"] == name)!;

    /// <summary>
    /// Each pair is a change for Apply and the start of the message it must cause. The row number
    /// is the place in the sheet, not the Type: Flat stays row 5 even when its Type is set to 1.
    /// The name is read after the change, so NIGHT renamed to Night is reported as Night.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "Crop.Board.Panel=#12", "Json/SkinData.json: row 3 (Crop): Board.Panel '#12' is not a colour" },
        { "NIGHT.Window.Primary=red", "Json/SkinData.json: row 2 (NIGHT): Window.Primary 'red' is not a colour" },
        { "NIGHT.Name=Night", "Json/SkinData.json: row 2 (Night) has Type 2, which is the skin NIGHT, not 'Night'" },
        { "Crop.Bundle=crop", "Json/SkinData.json: row 3 (Crop) has the Bundle 'crop'; Type 3 comes in 'neon'" },
        { "Crystal.Theme=Ice", "Json/SkinData.json: row 4 (Crystal) names the Theme 'Ice', which Json/ColorData.json has no row for" },
        { "Flat.Order=1", "Json/SkinData.json: row 5 (Flat) repeats Order 1" },
        { "Flat.Type=1", "Json/SkinData.json: row 5 (Flat) has Type 1, which is the skin DAY, not 'Flat'" },
        { "Crop.Board.Look=Chrome", "Json/SkinData.json: row 3 (Crop): Board.Look 'Chrome' is none of" },
        { "DAY.Board.Bricks=drop", "Json/SkinData.json: row 1 (DAY): Board.Bricks needs 13 colours" },
        { "NIGHT.Effect.3=#ffffff", "Json/SkinData.json: row 2 (NIGHT) has an Effect colour for 3, which is no brick value" },
        { "NIGHT.Effect.2=#fff", "Json/SkinData.json: row 2 (NIGHT): Effect 2 '#fff' is not a colour" },
        { "DAY=drop", "Json/SkinData.json: no row for DAY, the skin every other one falls back to" },
    };

    // "Skin.Path.To.Field=value"; "drop" removes the row or the last array entry
    static void Apply(JsonArray rows, string change)
    {
        var (path, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        var parts = path.Split('.');
        var row = Row(rows, parts[0]);
        if (parts.Length == 1) { rows.Remove(row); return; }
        var node = row;
        // Walks to the parent of the last field and creates an object where a step is missing, so
        // an Effect colour can be set on a row without an Effect.
        for (var i = 1; i < parts.Length - 1; i++) node = node[parts[i]] ??= new JsonObject();
        var last = parts[^1];
        // Takes out entry 0, which leaves DAY with 12 of its 13 brick colours.
        if (value == "drop") { node[last]!.AsArray().RemoveAt(0); return; }
        // A Type or Order goes in as a JSON number; red or #fff does not parse as one and stays
        // text.
        node[last] = int.TryParse(value, out var n) ? JsonValue.Create(n) : JsonValue.Create(value);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_row_stops_the_start_up_with_one_message_naming_it(string change, string message)
    {
        using var content = Sheet(rows => Apply(rows, change));
        using var rig = new FlowRig(contentDir: content.Path);
        Assert.StartsWith(message, rig.Flow.ContentError);
        var line = Assert.Single(rig.Logs, l => l.Contains("Json/", StringComparison.Ordinal));
        Assert.Contains(message, line);
        // nothing of the game is on screen and nothing runs
        rig.Host.StepSeconds(2);
        Assert.False(rig.Flow.m_Resume);
        Assert.DoesNotContain(rig.Host.Scene.FindObjectsOfType<GameShow>(includeInactive: true), w => w.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_skin_added_as_one_row_is_drawn_sold_worn_and_kept_by_name()
    {
        using var content = Sheet(rows =>
        {
            // A JSON node can have only one parent, so the row is cloned before it is added. The
            // clone also brings the fields not set below, such as the Theme Flat checked later.
            var sepia = Row(rows, "Flat").DeepClone();
            sepia["Type"] = 6;
            sepia["Name"] = "Sepia";
            // the bundle name of value 6 is already there
            sepia["Bundle"] = "outerspace";
            sepia["Price"] = 50;
            sepia["Order"] = 0;
            sepia["Board"]!["Look"] = "Glossy";
            sepia["Board"]!["Bricks"]![0] = "#704214";
            rows.Add(sepia);
        });
        using var folder = new DataFolder();
        var sepiaType = (SkinType)6;
        using (var rig = new FlowRig(folder.Path, content.Path))
        {
            Assert.Null(rig.Flow.ContentError);
            Assert.NotNull(rig.Host.Scene.Assets.Get<Engine.Sprite>("UI/Sepia/2"));
            Assert.NotNull(rig.Host.Scene.Assets.Get<Engine.Sprite>("UI/Sepia/" + WindowArt.Panel));
            // first in the catalogue by its Order, with its price and row for the store's card
            var first = ConfigeManager.Instance.Config[0];
            Assert.Equal((sepiaType, 50, "Sepia", "Flat"), (first.Type, first.Price, first.Name, first.Data!.Theme));
            Assert.EndsWith("/AssetsBundle/Android/outerspace.assetbundle", ConfigeManager.Instance.BundlePath(sepiaType));
            Assert.False(rig.Data.SkinState(sepiaType));

            rig.PastLoading();
            rig.Data.AddMoney(80);
            rig.Flow.UnlockSkin(sepiaType, 50);
            Assert.Equal(sepiaType, rig.Data.UseSkinType);
            // Brick sprites are named by their value, so the first sprite whose name is a number
            // is a brick. It must be the very object stored under Sepia.
            var brick = rig.Host.Scene.FindObjectOfType<Next>(includeInactive: true)!.GetComponentsInChildren<Image>(true)
                .Select(i => i.Sprite).First(s => s != null && int.TryParse(s.Name, out _));
            Assert.Same(rig.Host.Scene.Assets.Get<Engine.Sprite>("UI/Sepia/" + brick!.Name), brick);
            rig.Host.Quit();
        }
        var saved = new Engine.PreferenceStore(Path.Combine(folder.Path, Engine.PreferenceStore.FileName));
        // The worn skin is saved by name but the unlocked ones by Type number, 6 being the new
        // one.
        Assert.Equal("Sepia", saved.GetString("USESKIN"));
        Assert.Equal(":6:1:3", saved.GetString("UNLOCKSKIN"));
        using var again = new FlowRig(folder.Path, content.Path);
        Assert.Equal(sepiaType, again.Data.UseSkinType);
    }
}
