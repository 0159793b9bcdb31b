/*
 * Checks how asset paths resolve through the loader's tree of scene objects, and how JSON tables
 * and colour strings become typed values. Starting a HeadlessHost provides
 * ResourcesLoader.instance; tests then hang storages below it or register engine assets, and read
 * back through Load and LoadAll. The host made in the constructor starts on an empty content
 * folder, so tests that need tables write them first and start a second host, whose loader is then
 * the current instance.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.Tests.data;

public sealed class ResourcesLoaderTests : IDisposable
{
    readonly ContentFolder _content = new();
    readonly HeadlessHost _host;
    readonly LogLines _log = new();

    /// <summary>
    /// Field initialisers run before this body, so the content folder already exists and the log is
    /// already capturing when the host starts.
    /// </summary>
    public ResourcesLoaderTests() => _host = new HeadlessHost(contentDir: _content.Path);

    public void Dispose()
    {
        // The host goes before its folder, because ContentFolder.Dispose swallows IO errors and a
        // file still held open could leave the folder behind unnoticed.
        _host.Dispose();
        _content.Dispose();
        _log.Dispose();
    }

    static Sprite Sp(string name) => new(name, new Vector2(10, 10), new SpriteRecipe());

    /// A hand-authored tree: "json" in lower case, two same-named assets, a sprite and a text of the
    /// same name, and an asset at the root.
    ResourcesLoader Authored()
    {
        var loader = ResourcesLoader.instance!;
        var json = new SceneObject("json", loader.Transform);
        json.AddComponent<ResourcesStorageTextAsset>().Objects = [new TextAsset("Level", "first"), new TextAsset("Level", "second")];
        var ui = new SceneObject("UI", loader.Transform);
        var day = new SceneObject("DAY", ui.Transform);
        day.AddComponent<ResourcesStorageSprite>().Objects = [Sp("64"), Sp("title")];
        day.AddComponent<ResourcesStorageTextAsset>().Objects = [new TextAsset("title", "a text")];
        loader.SceneObject.AddComponent<ResourcesStorageTextAsset>().Objects = [new TextAsset("Readme", "root")];
        var old = new SceneObject("Old", loader.Transform);
        old.AddComponent<ResourcesStorage>().Objects = [new TextAsset("Gone", "x")];
        return loader;
    }

    /// <summary>
    /// The last component names the asset and the ones before it name child nodes. "Json/level"
    /// shows the difference: the folder is found as "json" by the lower-case retry, but "level"
    /// does not match the asset "Level", so the result is null.
    /// </summary>
    public static TheoryData<string, string, string?> Paths => new()
    {
        { "backslash walks like a slash", @"Json\Level", "first" },
        { "folder found through its lower-case name", "Json/Level", "first" },
        { "asset name is never retried in lower case", "Json/level", null },
        { "first of two same-named assets", "json/Level", "first" },
        { "text asset next to a sprite of the same name", "UI/DAY/title", "a text" },
        { "one component looks in the loader's own node", "Readme", "root" },
        { "folder matching nothing", "Tables/Level", null },
        { "untyped old storage is never searched", "Old/Gone", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Text_paths_resolve_by_the_registry_rules(string _, string path, string? expected)
    {
        var loader = Authored();
        Assert.Equal(expected, loader.Load<TextAsset>(path)?.Text);
    }

    [Fact]
    public void A_sprite_of_the_same_name_comes_from_the_sprite_storage()
    {
        var loader = Authored();
        Assert.Equal("title", loader.Load<Sprite>("UI/DAY/title")?.Name);
        // Readme exists only as a text on the loader's own node, so a sprite lookup in DAY finds
        // nothing.
        Assert.Null(loader.Load<Sprite>("UI/DAY/Readme"));
    }

    [Fact]
    public void Handle_path_keeps_empty_components()
    {
        // Backslash and slash both separate, so the two side by side enclose an empty component,
        // which is kept as the second of four.
        Assert.Equal(new[] { "UI", "", "DAY", "64" }, ResourcesLoader._HandlePath(@"UI\/DAY/64"));
    }

    [Fact]
    public void Load_all_walks_the_folder_then_its_children_depth_first()
    {
        var loader = Authored();
        // Hangs a child below DAY, so the expected order shows DAY's own sprites, 64 and title,
        // coming before the child's 128.
        var deeper = new SceneObject("big", loader._GetLastTransform("UI/DAY", false));
        deeper.AddComponent<ResourcesStorageSprite>().Objects = [Sp("128")];
        Assert.Equal(new[] { "64", "title", "128" }, loader.LoadAll<Sprite>("UI").Select(s => s.Name));
    }

    [Fact]
    public void Engine_assets_are_mirrored_under_their_path_and_follow_changes()
    {
        var loader = ResourcesLoader.instance!;
        var first = Sp("brick");
        // The sprite is called "brick" but is found as "16": the name comes from the registered
        // path. Registering the path again replaces the entry, which is why LoadAll still finds a
        // single sprite.
        _host.Scene.Assets.Register("UI/Crop/16", first);
        Assert.Same(first, loader.Load<Sprite>("UI/Crop/16"));

        var second = Sp("brick again");
        _host.Scene.Assets.Register("UI/Crop/16", second);
        Assert.Same(second, loader.Load<Sprite>("UI/Crop/16"));
        Assert.Single(loader.LoadAll<Sprite>("UI/Crop"));

        _host.Scene.Assets.Remove("UI/Crop/16");
        Assert.Null(loader.Load<Sprite>("UI/Crop/16"));
    }

    [Fact]
    public void Content_files_are_mounted_by_folder_and_file_name()
    {
        using var content = new ContentFolder().Table("Level", "{\"Data\":[]}");
        using var host = new HeadlessHost(contentDir: content.Path);
        // The extension is dropped from the path, and the text arrives exactly as written, not
        // parsed.
        Assert.Equal("{\"Data\":[]}", ResourcesLoader.instance!.Load<TextAsset>("Json/Level")?.Text);
    }

    [Fact]
    public void Tables_map_public_fields_in_exact_case_and_ignore_the_rest()
    {
        // The row holds both "picture" and "Picture" so that a match ignoring case could be
        // caught: only "2,4" may reach the Picture field. Extra has no field and is skipped, and
        // the empty second row keeps the defaults 0, null and 0f.
        _content.Table("Level", """
            {"Data":[{"Level":7,"Speedlevel":2,"N4":3,"picture":"2","Picture":"2,4","type":3,"Extra":{"a":1}},{}]}
            """);
        using var host = new HeadlessHost(contentDir: _content.Path);
        var table = ReadJson.GetT<ShootLevelJson>("Level")!;
        var row = table.Data![0];
        Assert.Equal((7, 2, 3, "2,4", Missiontype.Existnum), (row.Level, row.Speedlevel, row.N4, row.Picture, row.type));
        Assert.Equal((0, null, 0f), (table.Data[1].Level, table.Data[1].Picture, table.Data[1].Time));
        // A table that does not exist gives null, unlike a malformed one, which throws.
        Assert.Null(ReadJson.GetT<ShootLevelJson>("Missing"));
    }

    [Fact]
    public void A_broken_table_is_a_content_error_that_names_the_file()
    {
        _content.Table("ColorData", "{\"Data\":[{\"Key\":\"DAY\",}");
        // Starting the host stays outside Assert.Throws: the broken text is mounted without
        // complaint, and the error comes only when GetT parses it.
        using var host = new HeadlessHost(contentDir: _content.Path);
        var e = Assert.Throws<ContentException>(() => ReadJson.GetT<ColorDataJson>("ColorData"));
        Assert.Contains("Json/ColorData.json", e.Message);
    }

    [Fact]
    public void Clone_copies_rows_and_an_empty_table_gives_nothing()
    {
        var table = new ShootLevelJson();
        Assert.Null(table.Clone());
        // A value of the wrong type is ignored, so the ShootLevel added next is row 0. The copy
        // must hold new row objects, not just a new list. Clone gives null both before any row was
        // added and after the list is cleared.
        table.AddData("not a row");
        table.AddData(new ShootLevel { Level = 4 });
        var copy = Assert.IsType<ShootLevelJson>(table.Clone());
        Assert.NotSame(table.Data![0], copy.Data![0]);
        Assert.Equal(4, copy.Data[0].Level);
        table.Data.Clear();
        Assert.Null(table.Clone());
    }

    [Fact]
    public void A_repeated_theme_key_is_refused()
    {
        var t = new ColorDataJson { Data = [new ColorData { Key = "DAY" }, new ColorData { Key = "DAY" }] };
        // Rows are counted from one in the message, so the repeat at index 1 is reported as row 2.
        Assert.Contains("row 2", Assert.Throws<ContentException>(() => t.ToMap()).Message);
    }

    /// <summary>
    /// The leading # is optional, but a second one is refused. Three or four digits are doubled one
    /// by one: in "0F08" the final 8 becomes 88, which is 136, so alpha is 136/255. Without alpha
    /// digits the colour is opaque. Five digits, spaces, other characters and the empty string give
    /// opaque white instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("#F00", 1f, 0f, 0f, 1f)]
    [InlineData("0F08", 0f, 1f, 0f, 136 / 255f)]
    [InlineData("#abc", 0xAA / 255f, 0xBB / 255f, 0xCC / 255f, 1f)]
    [InlineData("red-ish", 1f, 1f, 1f, 1f)]
    [InlineData("#12345", 1f, 1f, 1f, 1f)]
    [InlineData("##FFF", 1f, 1f, 1f, 1f)]
    [InlineData("#FF 00 0", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    public void Hex_colours_read_or_give_white(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), tool.HexcolorTofloat(hex));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Alpha_is_clamped(float alpha, float expected)
    {
        // The given alpha replaces the old 0.9 rather than multiplying it, after being limited to
        // 0 to 1; red, green and blue pass through unchanged.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, expected), tool.ChangeAlpha(new Color(0.2f, 0.3f, 0.4f, 0.9f), alpha));
    }
}
