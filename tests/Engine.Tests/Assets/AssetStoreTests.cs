/*
 * Checks how assets are registered, looked up by name, type and folder, and how text files are
 * read from a content folder. The table-driven tests pair a lookup delegate with the names it
 * should find; each case builds its own store with Fixture and compares object identity against
 * the dictionary that filled it. The file tests write real files into a temporary folder, load
 * them through LoadText, and then check the captured log, which must stay empty on success and
 * hold one warning on a refusal or failure. AssetStoreEntryTests works on a bare store and covers
 * the entry list and the change counter.
 */
using System.Numerics;
using System.Text;
using Quillbrook.Engine;
using Quillbrook.Tests.Prefs;

namespace Quillbrook.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own log
    /// and folder.
    /// </summary>
    readonly CapturedLog _log = new();
    readonly TempFolder _dir = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    static Sprite MakeSprite(string name) => new(name, new Vector2(64, 64), new SpriteRecipe());

    /// A store with look-alike names: a folder next to a longer one, an asset named like a folder,
    /// two types in one folder, and the same name in two cases.
    static (AssetStore Store, Dictionary<string, object> Assets) Fixture()
    {
        // Order matters here: Sfx/Merge has to be registered before sfx/merge, because one lookup
        // expects the earliest registered spelling to win. The dictionary compares keys by exact
        // case, so both can be held.
        var assets = new Dictionary<string, object>
        {
            ["UI/DAY/64"] = MakeSprite("day 64"),
            ["UI/DAY/128"] = MakeSprite("day 128"),
            ["UI/DAY/big/256"] = MakeSprite("day 256"),
            ["UI/DAY/notes"] = new TextAsset("notes", "hello"),
            ["UI/DAY"] = MakeSprite("day"),
            ["UI/DAYS/1"] = MakeSprite("days 1"),
            ["Sfx/Merge"] = new AudioClip("merge", new float[4]),
            ["sfx/merge"] = new AudioClip("merge lower", new float[4]),
            ["Prefabs/Tile"] = SceneObject.CreateTemplate("Tile"),
        };
        var store = new AssetStore(new AppInfo());
        foreach (var (name, asset) in assets) store.Register(name, asset);
        return (store, assets);
    }

    /// <summary>
    /// Each row is a label, a lookup and the key of the expected asset, or null when nothing may be
    /// found. SFX/MERGE matches neither stored spelling exactly, so registration order decides and
    /// Sfx/Merge is expected.
    /// </summary>
    public static TheoryData<string, Func<AssetStore, object?>, string?> Lookups => new()
    {
        { "sprite by exact name", s => s.Get<Sprite>("UI/DAY/64"), "UI/DAY/64" },
        { "exact name, other case", s => s.Get<Sprite>("ui/day/64"), null },
        { "exact name, other type", s => s.Get<TextAsset>("UI/DAY/64"), null },
        { "missing name", s => s.Get<Sprite>("UI/NIGHT/64"), null },
        { "folder-like name", s => s.Get<Sprite>("UI/DAY"), "UI/DAY" },
        { "text asset", s => s.Get<TextAsset>("UI/DAY/notes"), "UI/DAY/notes" },
        { "audio clip, each case its own", s => s.Get<AudioClip>("sfx/merge"), "sfx/merge" },
        { "template", s => s.Get<SceneObject>("Prefabs/Tile"), "Prefabs/Tile" },
        { "any type as object", s => s.Get<object>("Prefabs/Tile"), "Prefabs/Tile" },
        { "try get finds", s => s.TryGet<AudioClip>("Sfx/Merge", out var c) ? c : null, "Sfx/Merge" },
        { "try get, other type", s => s.TryGet<Sprite>("Sfx/Merge", out var c) ? c : "found nothing", null },
        { "ignoring case", s => s.GetIgnoreCase<Sprite>("ui/day/64"), "UI/DAY/64" },
        { "ignoring case, exact spelling first", s => s.GetIgnoreCase<AudioClip>("sfx/merge"), "sfx/merge" },
        { "ignoring case, earliest registered next", s => s.GetIgnoreCase<AudioClip>("SFX/MERGE"), "Sfx/Merge" },
        { "ignoring case, other type", s => s.GetIgnoreCase<Sprite>("ui/day/NOTES"), null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Assets_are_found_by_name_and_type(string what, Func<AssetStore, object?> lookup, string? expected)
    {
        var (store, assets) = Fixture();
        var found = lookup(store);
        // The text is what the TryGet row returns when TryGet gives false, so it counts as finding
        // nothing just like null.
        if (expected == null) Assert.True(found is null or "found nothing", what);
        else Assert.Same(assets[expected], found);
    }

    /// <summary>
    /// Results are expected in plain character order, not numeric order: 128 comes before 64
    /// because '1' sorts before '6', and big comes last because lower case follows digits. UI/DAY
    /// itself is not under the folder UI/DAY, but it is under UI. An empty folder name covers the
    /// whole store.
    /// </summary>
    public static TheoryData<string, Func<AssetStore, IEnumerable<object>>, string[]> FolderLoads => new()
    {
        { "a folder, sorted, with its sub-folders", s => s.LoadAll<Sprite>("UI/DAY"), ["UI/DAY/128", "UI/DAY/64", "UI/DAY/big/256"] },
        { "a trailing slash is the same", s => s.LoadAll<Sprite>("UI/DAY/"), ["UI/DAY/128", "UI/DAY/64", "UI/DAY/big/256"] },
        { "only the type asked for", s => s.LoadAll<TextAsset>("UI/DAY"), ["UI/DAY/notes"] },
        { "a parent folder", s => s.LoadAll<Sprite>("UI"), ["UI/DAY", "UI/DAY/128", "UI/DAY/64", "UI/DAY/big/256", "UI/DAYS/1"] },
        { "exact case", s => s.LoadAll<Sprite>("ui/day"), [] },
        { "no partial folder names", s => s.LoadAll<Sprite>("UI/DA"), [] },
        { "everything of a type", s => s.LoadAll<AudioClip>(""), ["Sfx/Merge", "sfx/merge"] },
    };

    [Theory]
    [MemberData(nameof(FolderLoads))]
    public void Folders_load_every_asset_of_a_type_under_them(string what, Func<AssetStore, IEnumerable<object>> load, string[] expected)
    {
        var (store, assets) = Fixture();
        var found = load(store).ToList();
        // The count is compared first so that a failure names the case, and so that the loop below
        // can't index past the end of the found list.
        Assert.True(expected.Length == found.Count, $"{what}: {found.Count} found");
        for (var i = 0; i < expected.Length; i++) Assert.Same(assets[expected[i]], found[i]);
    }

    /// <summary>
    /// A name needs non-empty parts split by single forward slashes. The trailing slash that
    /// LoadAll accepts for a folder is refused here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/UI/DAY")]
    [InlineData("UI/DAY/")]
    [InlineData("UI//DAY")]
    [InlineData("UI\\DAY")]
    public void Malformed_names_are_refused(string name)
    {
        var store = new AssetStore(new AppInfo());
        Assert.Throws<ArgumentException>(() => store.Register(name, MakeSprite("x")));
        // A refused name must leave nothing behind in the store.
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Registering_again_replaces_and_removing_forgets_every_lookup()
    {
        var (store, _) = Fixture();
        var newer = MakeSprite("new 64");
        // The replacement has to show up in all three kinds of lookup: exact, ignoring case and by
        // folder. An index that kept the old sprite would fail one of the checks below.
        store.Register("UI/DAY/64", newer);
        Assert.Same(newer, store.Get<Sprite>("UI/DAY/64"));
        Assert.Same(newer, store.GetIgnoreCase<Sprite>("ui/DAY/64"));
        Assert.Contains(newer, store.LoadAll<Sprite>("UI/DAY"));

        // Once Sfx/Merge is gone, the lookup ignoring case must fall back to the other spelling,
        // and give null only after that one is removed too.
        Assert.True(store.Remove("Sfx/Merge"));
        Assert.False(store.Contains("Sfx/Merge"));
        Assert.Equal("merge lower", store.GetIgnoreCase<AudioClip>("SFX/MERGE")!.Name);
        Assert.True(store.Remove("sfx/merge"));
        Assert.Null(store.GetIgnoreCase<AudioClip>("SFX/MERGE"));
        Assert.False(store.Remove("sfx/merge"));
    }

    [Fact]
    public void Only_templates_are_registered_as_objects()
    {
        using var host = new HeadlessHost();
        var live = new SceneObject("Live");
        Assert.Throws<ArgumentException>(() => host.Scene.Assets.Register("Prefabs/Live", live));

        var template = SceneObject.CreateTemplate("Tile");
        host.Scene.Assets.Register("Prefabs/Tile", template);
        // Instantiating has to give an active copy and leave the stored object a template.
        var copy = Component.Instantiate(host.Scene.Assets.Get<SceneObject>("Prefabs/Tile")!);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(template.IsTemplate);
    }

    // ---- content files ------------------------------------------------------------------------

    string Content => Path.Combine(_dir.Path, "content");
    /// <summary>
    /// Sits next to the content folder, so a single step up from there reaches it.
    /// </summary>
    string Secret => Path.Combine(_dir.Path, "secret.txt");

    AssetStore ContentStore()
    {
        Directory.CreateDirectory(Path.Combine(Content, "tables"));
        File.WriteAllText(Path.Combine(Content, "tables", "levels.json"), "{\"levels\": 3}");
        // files just outside the folder, which an escaping path would reach
        File.WriteAllText(Secret, "outside");
        // This folder's path begins with the full text of the content path, so a prefix check that
        // ignores the separator would wrongly count it as inside.
        Directory.CreateDirectory(Content + "-other");
        File.WriteAllText(Path.Combine(Content + "-other", "x.txt"), "outside too");
        return new AssetStore(new AppInfo { StreamingAssetsPath = Content });
    }

    /// <summary>
    /// Both slash styles are covered, along with rooted paths, drive and share forms, a colon, a
    /// null character, blanks and paths that end at the content folder itself. For example,
    /// tables/../../secret.txt enters tables, returns to content and then steps out to its parent.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("tables/../../secret.txt")]
    [InlineData("tables\\..\\..\\secret.txt")]
    [InlineData("./tables/../../secret.txt")]
    [InlineData("tables/../../content-other/x.txt")]
    [InlineData("<absolute secret>")]
    [InlineData("/etc/hostname")]
    [InlineData("\\etc\\hostname")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:secret.txt")]
    [InlineData("\\\\host\\share\\file.txt")]
    [InlineData("tables/levels.json:stream")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(".")]
    [InlineData("tables/..")]
    [InlineData("tables/levels.json\0.txt")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        var store = ContentStore();
        // Attribute arguments must be constants, so the temporary path is filled in here.
        if (path == "<absolute secret>") path = Secret;
        _log.Clear();

        Assert.Null(store.LoadText(path));

        // One line in total, whatever its level, so a refusal that also logged a failed read would
        // not pass.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("refused", line.Line);
    }

    /// <summary>
    /// The folders other and tables/sub are never created, so the dots have to be resolved in the
    /// text of the path: in tables/sub/sub/../../levels.json the two steps up cancel the two subs,
    /// leaving tables/levels.json.
    /// </summary>
    [Theory]
    [InlineData("tables/levels.json")]
    [InlineData("tables\\levels.json")]
    [InlineData("./tables/levels.json")]
    [InlineData("tables/./levels.json")]
    [InlineData("tables//levels.json")]
    [InlineData("other/../tables/levels.json")]
    [InlineData("tables/sub/sub/../../levels.json")]
    public void Paths_inside_the_folder_are_read_once_under_their_plain_name(string path)
    {
        var store = ContentStore();
        // Loaded first under the plain name, so that the identity check below shows the other
        // spelling reaches the same kept object.
        var plain = store.LoadText("tables/levels.json");

        var text = store.LoadText(path);

        Assert.Same(plain, text);
        Assert.Equal("tables/levels.json", text!.Name);
        Assert.Equal("{\"levels\": 3}", text.Text);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_real_content_file_is_read_through_the_scene_and_kept()
    {
        Directory.CreateDirectory(Path.Combine(Content, "words"));
        var file = Path.Combine(Content, "words", "list.txt");
        // The byte order mark is put in front on purpose: Text must come back without it, while
        // Bytes must still match the file exactly.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("Zoë\n中文\n")).ToArray();
        File.WriteAllBytes(file, bytes);
        using var host = new HeadlessHost(contentDir: Content);

        var text = host.Scene.Assets.LoadText("words/list.txt");

        Assert.NotNull(text);
        Assert.Equal("Zoë\n中文\n", text.Text);
        Assert.Equal(bytes, text.Bytes);
        // kept once read: the file going away later does not matter
        File.Delete(file);
        Assert.Same(text, host.Scene.Assets.LoadText("words/list.txt"));
        // The log has not been cleared before this, so host start-up must be silent too.
        Assert.Empty(_log.Lines);

        Assert.Null(host.Scene.Assets.LoadText("words/missing.txt"));
        Assert.Contains("words/missing.txt", Assert.Single(_log.Warnings));
        // Without this the warning about the missing file would still be counted by the last
        // check. A folder given as a file must also yield null and one warning.
        _log.Clear();
        Assert.Null(host.Scene.Assets.LoadText("words"));
        Assert.Single(_log.Warnings);
    }
}

public class AssetStoreEntryTests
{
    [Fact]
    public void Entries_list_every_asset_by_name_and_the_version_counts_changes()
    {
        var store = new AssetStore(new AppInfo());
        var v0 = store.Version;
        var b = new TextAsset("b", "1");
        store.Register("Json/b", b);
        store.Register("Json/a", new TextAsset("a", "2"));
        var v1 = store.Version;
        // Replacing under an existing name must raise the version but not add an entry.
        store.Register("Json/b", new TextAsset("b2", "3"));
        var v2 = store.Version;
        store.Remove("Json/a");
        store.Remove("Json/missing");

        // Only the direction is checked, not the size of each step.
        Assert.True(v0 < v1 && v1 < v2 && v2 < store.Version);
        var entry = Assert.Single(store.Entries());
        Assert.Equal("Json/b", entry.Key);
        Assert.Equal("b2", ((TextAsset)entry.Value).Name);
        // Removing a missing name is tried again alone, since the earlier call followed a real
        // removal that raised the version anyway.
        var v3 = store.Version;
        store.Remove("Json/missing");
        Assert.Equal(v3, store.Version);
    }
}
