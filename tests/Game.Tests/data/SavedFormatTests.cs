using System.Reflection;
using System.Text.Json.Nodes;
using Quillbrook.Engine;
using Quillbrook.Data;

namespace Quillbrook.Tests.data;

/// The saved format through the one declaration: files an earlier build wrote read back and are
/// written back byte for byte, and numbers the game cannot produce read as the key's default.
public sealed class SavedFormatTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "quillbrook-format-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? _host;

    string PrefsFile => Path.Combine(_dataDir, PreferenceStore.FileName);

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    GameDataManager Start()
    {
        _host = new HeadlessHost(_dataDir);
        ConfigeManager.Instance.Init();
        var store = new SceneObject("GameData").AddComponent<GameDataManager>();
        // the day the files were written, so no daily counter resets
        store.LocalNow = () => new DateTime(2025, 3, 9, 10, 0, 0);
        store.Init();
        return store;
    }

    static string Saved(string name) => Path.Combine(AppContext.BaseDirectory, "data", "saves", name);

    [Theory]
    [InlineData("suspended.json")]
    [InlineData("ended.json")]
    public void A_file_of_the_earlier_build_reads_back_and_is_written_back_byte_for_byte(string file)
    {
        Directory.CreateDirectory(_dataDir);
        File.Copy(Saved(file), PrefsFile);
        var original = File.ReadAllBytes(PrefsFile);
        var s = Start();
        var p = _host!.Scene.Prefs;
        var stored = JsonNode.Parse(original)!["values"]!.AsObject();

        // every key of the file is declared, and read into its field
        var declared = SavedKeys.All.Select(k => k.Key).ToHashSet();
        Assert.All(stored.Select(kv => kv.Key), key => Assert.Contains(key, declared));
        Assert.Equal(SkinType.NIGHT, s.UseSkinType);
        Assert.Equal(941, s.Money);
        Assert.Equal((1, 3, 4), (s.GameMode, s.GameLevel, s.LevelUnlock));
        Assert.False(s.Audio);
        if (file == "suspended.json")
        {
            Assert.Equal((6, 812, 123.456f, 61.25f), (s.BrickCount, s.Score, s.DownValue, s.GamingTime));
            Assert.Equal([2, 16, 4], s.BricksInfo[0]);
            Assert.Equal(2, s.BrickNumDic[8192]);
        }

        // the running game is the one that was stored, a column stored empty an empty column
        var columns = s.BricksInfo;
        foreach (var key in SavedKeys.Columns)
            if (stored.ContainsKey(key.Key) && !columns.ContainsKey(int.Parse(key.Key))) columns[int.Parse(key.Key)] = [];
        s.Gameplay = new BoardRecord
        {
            Columns = columns,
            BrickNumDic = new Dictionary<int, int>(s.BrickNumDic.Count == 0 ? BoardRecord.Counts() : s.BrickNumDic),
            DownValue = s.DownValue,
            GameTime = s.GamingTime,
            ContinueGameTime = s.ContiueGameTime,
        };
        // from an empty store: the batch save writes its keys, and the keys only operations of
        // their own write are written as those did
        p.DeleteAll();
        s.SaveDataForAppPause(s.Score);
        foreach (var key in SavedKeys.All)
            if (key.When == SavedKey.Written.AtOnce && stored.ContainsKey(key.Key)) key.Write(s, p);
        p.Save();
        Assert.Equal(System.Text.Encoding.UTF8.GetString(original), File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void Every_declared_field_is_a_field_of_the_progress_store_and_no_key_is_declared_twice()
    {
        foreach (var key in SavedKeys.All)
            Assert.True(typeof(GameDataManager).GetField(key.Field, BindingFlags.Public | BindingFlags.Instance) != null, $"{key.Key}: no field {key.Field}");
        // one stored value, two fields: the only key declared twice
        var twice = SavedKeys.All.GroupBy(k => k.Key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Equal(["C_HARDUNLOCK"], twice);
    }

    public static TheoryData<string, string, object, bool> StoredNumbers => new()
    {
        // key, stored slot and value as the file holds it, what the field reads, whether it is logged
        { "DOWNSPEED", "\"float\": \"NaN\"", 2.4f, true },
        { "DOWNSPEED", "\"float\": \"Infinity\"", 2.4f, true },
        { "DOWNSPEED", "\"float\": 1e30", 2.4f, true },
        { "DOWNSPEED", "\"float\": -1", 2.4f, true },
        { "DOWNSPEED", "\"float\": 4.32", 4.32f, false },
        { "DOWNSPEED", "\"float\": 0", 0f, false },
        { "C_ItemOldSpeed", "\"float\": 1e30", 0f, true },
        { "C_ItemTimer", "\"float\": \"NaN\"", 0f, true },
        { "DOWNVALUE", "\"float\": 1e30", 0f, true },
        { "DOWNVALUE", "\"float\": \"-Infinity\"", 0f, true },
        { "DOWNVALUE", "\"float\": 512.5", 512.5f, false },
        { "GAMINGTIME", "\"float\": \"NaN\"", 0f, true },
        { "GAMINGTIME", "\"float\": 1e30", 0f, true },
        { "GAMINGTIME", "\"float\": 90", 90f, false },
        { "GAMEMODE", "\"int\": 7", 0, true },
        { "GAMEMODE", "\"int\": 2", 2, false },
        { "GAMELEVEL", "\"int\": 0", 1, true },
        { "MONEY", "\"int\": 2000000000", 2000000000, false },
    };

    [Theory]
    [MemberData(nameof(StoredNumbers))]
    public void A_stored_number_the_game_cannot_produce_reads_as_the_default_with_one_line(string key, string slot, object expected, bool logged)
    {
        Directory.CreateDirectory(_dataDir);
        var values = $"\"{key}\": {{ {slot} }}";
        File.WriteAllText(PrefsFile, "{\"format\": \"quillbrook-prefs\", \"version\": 1, \"values\": {" + values + "}}");
        using var log = new LogLines();
        var s = Start();
        var field = SavedKeys.All.First(k => k.Key == key).Field;
        Assert.Equal(expected, typeof(GameDataManager).GetField(field)!.GetValue(s));
        var lines = log.All.Where(l => l.Contains(key, StringComparison.Ordinal)).ToList();
        if (logged) Assert.StartsWith($"GameDataManager: stored {key} ", Assert.Single(lines));
        else Assert.Empty(lines);
    }
}
