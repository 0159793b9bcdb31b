/*
 * Tests GameDataManager against a real preference file: a test plants stored values or drives the
 * store, then looks at its properties, at the keys it wrote, or at a second store loaded by
 * Restart. Values to be loaded must be planted before Start, which runs Init. Restart replaces the
 * host, so a test goes on with the store it returns. Dates come from a field of the test, which
 * lets it move to the next day between two saves.
 */
using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.Tests.data;

/// The progress store through the real preference file of a headless host.
public sealed class GameDataManagerTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "quillbrook-store-" + Guid.NewGuid().ToString("N"));
    HeadlessHost _host;
    /// <summary>
    /// Dates are stored as one number made of year, month and day, so this day is 20250309. The
    /// store's clock reads the field at each call, so a change takes effect in a store that is
    /// already running.
    /// </summary>
    DateTime _now = new(2025, 3, 9, 10, 0, 0);

    public GameDataManagerTests() => _host = new HeadlessHost(_dataDir);

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up at each use, because Restart replaces the host and its preferences.
    /// </summary>
    PreferenceStore Prefs => _host.Scene.Prefs;

    /// The store as the flow controller starts it: catalogue first, then the store's Init.
    GameDataManager Start(IGameplayRecord? game = null)
    {
        ConfigeManager.Instance.Init();
        var o = new SceneObject("GameData");
        var store = o.AddComponent<GameDataManager>();
        // The clock is set before Init, because Init already writes the first day's numbers from
        // it.
        store.LocalNow = () => _now;
        store.Gameplay = game;
        store.Init();
        return store;
    }

    /// Quits and starts the application again on the same data folder.
    GameDataManager Restart(IGameplayRecord? game = null)
    {
        // Quit comes before Dispose, so that what the game saves on leaving is in the folder when
        // the next host reads it.
        _host.Quit();
        _host.Dispose();
        _host = new HeadlessHost(_dataDir);
        return Start(game);
    }

    [Fact]
    public void First_launch_starts_from_the_defaults()
    {
        var s = Start();
        Assert.Equal((0, 1, 0, 0), (s.Money, s.GameLevel, s.GameMode, s.LevelUnlock));
        Assert.True(s.Audio && s.PhoneShake && s.AD);
        Assert.Equal(SkinType.Crop, s.UseSkinType);
        Assert.Equal(0, s.BrickCount);
        Assert.Empty(s.BricksInfo);
        Assert.Equal(2.4f, s.DownSpeed);
        Assert.Equal((12f, 6f), (s.HitValue, s.CombineValue));
        Assert.True(s.ProcessOpen && s.ProcessFirstShoot);
        Assert.Equal("$0.99", s.PurchaseGold1);
        // first day numbers are written at once
        Assert.Equal(20250309, Prefs.GetInt("GAMEDAY"));
        Assert.Equal(20250309, Prefs.GetInt("NewestVersionGameDay"));
    }

    /// <summary>
    /// All four texts stand for DAY and Crop. Pieces may be numbers (1 and 3) or names; empty
    /// pieces and those that match no skin are passed over. The next save writes numbers, each with
    /// a colon in front, whatever form was read.
    /// </summary>
    [Theory]
    [InlineData(":1:3")]
    [InlineData("::1::3")]
    [InlineData(":DAY:Crop")]
    [InlineData(":1:9:3:Nope")]
    public void Unlocked_skins_read_and_are_written_as_values(string stored)
    {
        using var log = new LogLines();
        Prefs.SetString("UNLOCKSKIN", stored);
        var s = Start();
        Assert.Equal(new[] { SkinType.DAY, SkinType.Crop }, s.SkinListState.Where(kv => kv.Value).Select(kv => kv.Key));
        s.SaveDataForGameOver(0, 2);
        Assert.Equal(":1:3", Prefs.GetString("UNLOCKSKIN"));
    }

    /// <summary>
    /// Crop is the fallback. No unlocked skins are stored here, so the default set decides: DAY
    /// belongs to it and NIGHT does not.
    /// </summary>
    [Theory]
    [InlineData("NIGHT", SkinType.Crop)]     // locked
    [InlineData("Sepia", SkinType.Crop)]     // no such skin
    [InlineData("1", SkinType.Crop)]         // a number is not a name
    [InlineData("DAY", SkinType.DAY)]
    public void The_skin_in_use_must_be_an_unlocked_skin_by_name(string stored, SkinType expected)
    {
        Prefs.SetString("USESKIN", stored);
        Assert.Equal(expected, Start().UseSkinType);
    }

    [Fact]
    public void A_suspended_game_with_empty_columns_round_trips()
    {
        var game = new BoardRecord
        {
            Columns = new() { [0] = [], [1] = [2, 16, 4], [2] = [], [3] = [8], [4] = [64, 2] },
            BrickNumDic = BoardRecord.Counts((2, 5), (4, 3)),
            DownValue = 37.5f,
            GameTime = 12.25f,
            ContinueGameTime = 1,
        };
        var s = Start(game);
        s.CollectMoney(7);
        s.SaveDataForAppPause(480);

        // An empty column is written as an empty text; had its key been left out, "absent" would
        // come back.
        Assert.Equal("", Prefs.GetString("0", "absent"));
        Assert.Equal("2:16:4", Prefs.GetString("1"));
        // Three, one and two bricks in the filled columns make 6. The merge counters are thirteen
        // numbers in rising order of brick value, from 2 to 8192: 5 for the 2, 3 for the 4, and
        // zeros after them.
        Assert.Equal(6, Prefs.GetInt("BRICKCOUNT"));
        Assert.Equal("5:3:0:0:0:0:0:0:0:0:0:0:0", Prefs.GetString("BRICKNUMDIC"));

        var back = Restart();
        // The empty columns 0 and 2 were stored, but loading gives them no entry, so callers must
        // expect missing columns.
        Assert.Equal(new[] { 1, 3, 4 }, back.BricksInfo.Keys.Order());
        Assert.Equal(new[] { 2, 16, 4 }, back.BricksInfo[1]);
        Assert.Equal(6, back.BrickCount);
        Assert.Equal((5, 3, 0), (back.BrickNumDic[2], back.BrickNumDic[4], back.BrickNumDic[8192]));
        // 480 beat the best score of a fresh store and became the best as well. CollectMoney(7)
        // raised both the coins of this game and the balance.
        Assert.Equal((480, 480, 1, 7, 7), (back.Score, back.MaxScore, back.ContiueGameTime, back.GetMoney, back.Money));
        Assert.Equal((37.5f, 12.25f), (back.DownValue, back.GamingTime));
    }

    [Fact]
    public void Ending_a_game_deletes_the_board_and_zeroes_the_counters()
    {
        var game = new BoardRecord { Columns = new() { [0] = [2], [1] = [4] }, BrickNumDic = BoardRecord.Counts((2, 1)) };
        var s = Start(game);
        s.SaveDataForAppPause(10);
        Assert.True(Prefs.HasKey("0"));

        s.SaveDataForGameOver(10, 2);
        foreach (var key in new[] { "0", "1", "2", "3", "4" }) Assert.False(Prefs.HasKey(key), key);
        Assert.Equal(string.Join(':', Enumerable.Repeat("0", 13)), Prefs.GetString("BRICKNUMDIC"));
        // The default of -1 tells a stored zero from a missing key: the counters are written as 0,
        // while the column keys are removed.
        Assert.Equal((0, 0), (Prefs.GetInt("BRICKCOUNT", -1), Prefs.GetInt("SCORE", -1)));
        Assert.Equal(1, s.NormalMaxGameTimes);
        Assert.Equal(0, Restart().BrickCount);
    }

    [Fact]
    public void A_restart_brings_back_coins_best_score_settings_and_the_board()
    {
        var s = Start(new BoardRecord { Columns = new() { [2] = [32, 8] }, BrickNumDic = BoardRecord.Counts() });
        s.AddMoney(250);
        s.AudioState(false);
        s.PhoneShakeState(false);
        s.SaveDataForGameOver(900, 2);
        s.GameModeInit(1);
        // Ending the game removed the stored board, and this save writes it again from the same
        // record. Its score of 120 becomes the current one but leaves the best at 900.
        s.SaveDataForAppPause(120);

        var back = Restart();
        Assert.Equal((250, 900, 120, 1), (back.Money, back.MaxScore, back.Score, back.GameMode));
        Assert.False(back.Audio);
        Assert.False(back.PhoneShake);
        Assert.Equal(new[] { 32, 8 }, back.BricksInfo[2]);
        Assert.Equal(2, back.BrickCount);
    }

    [Fact]
    public void A_new_date_between_two_saves_resets_the_daily_counters_before_they_are_written()
    {
        var s = Start();
        s.AddWatchCoinVideoTimes();
        s.m_process2048 = 2;
        s.SaveDataForGameOver(0, 2);
        Assert.Equal((1, 2, 1), (Prefs.GetInt("WATCHCOINVIDEOTIMES"), Prefs.GetInt("C_PROCESS_2048"), Prefs.GetInt("NORMALMAXGAMETIMES")));

        // The video counter rises from 1 to 2 on the new date, yet the save stores 0, because the
        // date is checked before the counters are written.
        _now = _now.AddDays(1);
        s.AddWatchCoinVideoTimes();
        s.SaveDataForGameOver(0, 2);
        // the refresh runs after the ended game was counted, so the new day starts at 0 games
        Assert.Equal((0, 0, 0), (Prefs.GetInt("WATCHCOINVIDEOTIMES"), Prefs.GetInt("C_PROCESS_2048"), Prefs.GetInt("NORMALMAXGAMETIMES")));
        Assert.Equal(20250310, Prefs.GetInt("DAY"));
        // DAY follows the calendar, while GAMEDAY keeps the date of the first launch.
        Assert.Equal(20250309, Prefs.GetInt("GAMEDAY"));
    }

    /// <summary>
    /// After the description come the text of column 1, the merge counters, the expected brick
    /// count and whether the board can be resumed. One bad piece gives up the whole board; bad
    /// counters are only read as zeros, and the two bricks stay.
    /// </summary>
    public static TheoryData<string, string, string, int, bool> Unreadable => new()
    {
        { "board piece that is not a number", "2:x:4", "1:2:3:4:5:6:7:8:9:10:11:12:13", 0, false },
        { "merge counters of the wrong length", "2:4", "1:2:3", 2, true },
        { "merge counters that are not numbers", "2:4", "a:b:c:d:e:f:g:h:i:j:k:l:m", 2, true },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Stored_texts_that_do_not_parse_never_crash_the_load(string _, string column, string counters, int bricks, bool resumable)
    {
        using var log = new LogLines();
        Prefs.SetInt("BRICKCOUNT", 2);
        Prefs.SetString("1", column);
        Prefs.SetString("BRICKNUMDIC", counters);
        var s = Start();
        Assert.Equal(bricks, s.BrickCount);
        Assert.Equal(resumable, s.BricksInfo.ContainsKey(1));
        if (resumable) Assert.All(s.BrickNumDic.Values, c => Assert.Equal(0, c));
        Assert.Contains(log.All, l => l.StartsWith("GameDataManager:"));
    }

    [Fact]
    public void Merge_counters_missing_a_value_keep_the_stored_text()
    {
        var game = new BoardRecord { Columns = new() { [0] = [2] }, BrickNumDic = BoardRecord.Counts((2, 4)) };
        var s = Start(game);
        s.SaveDataForAppPause(0);
        // Only twelve of the thirteen counters are left, so the second save does not write them:
        // the text still starts with the 4 of the first save and not with the 9 set below.
        game.BrickNumDic.Remove(8192);
        game.BrickNumDic[2] = 9;
        s.SaveDataForAppPause(0);
        Assert.StartsWith("4:", Prefs.GetString("BRICKNUMDIC"));
    }

    [Fact]
    public void The_batch_save_reaches_the_file()
    {
        var s = Start();
        s.AddMoney(42);
        s.SaveDataForGameOver(5, 2, onWorker: true);
        // The changes already count as saved when the call returns, although the worker may still
        // be writing. The test therefore waits for the writes before a second store reads the same
        // file.
        Assert.False(Prefs.HasUnsavedChanges);
        // written by a worker
        Prefs.WaitForWrites();
        var reread = new PreferenceStore(Path.Combine(_dataDir, PreferenceStore.FileName));
        Assert.Equal(42, reread.GetInt("MONEY"));
    }

    /// <summary>
    /// Steps 2, 3 and 4 stand for 1.2, 1.5 and 1.8 times the base speed of 2.4, and other steps
    /// change nothing. A leap is reported when a step is jumped over: from 1.2 to 1.8, which is
    /// 4.32, skips 1.5 and gives true, while 1.5 to 1.8 gives false. A step that would not raise
    /// the speed reports nothing.
    /// </summary>
    public static TheoryData<int, float, float, bool?> SpeedSteps => new()
    {
        // step, speed before (as a factor of the base), speed after, leap reported (null: none)
        { 3, 1f, 1.5f, true },
        { 4, 1.2f, 1.8f, true },
        { 4, 1.5f, 1.8f, false },
        { 2, 1f, 1.2f, false },
        { 2, 1.5f, 1.5f, null },
        { 1, 1f, 1f, null },
        { 0, 1f, 1f, null },
        { 5, 1f, 1f, null },
    };

    [Theory]
    [MemberData(nameof(SpeedSteps))]
    public void Speed_steps_only_raise_the_speed(int step, float before, float after, bool? leap)
    {
        var game = new BoardRecord();
        var s = Start(game);
        s.m_DownSpeed = before * s.m_DownSpeedDef;
        s.SetDownSpeed(step);
        Assert.Equal(after * 2.4f, s.DownSpeed, 4);
        Assert.Equal(leap.HasValue ? [leap.Value] : Array.Empty<bool>(), game.LevelUps);
    }

    /// <summary>
    /// The first stop keeps 2.4 as the speed to give back. The second comes while the speed is 0
    /// and must not store that 0 as the old speed, or the board would stay still once the time is
    /// up. It sets the timer back to 0, so the time already spent does not count. The timer moves
    /// through StartItemTimer, called here after each frame.
    /// </summary>
    [Fact]
    public void The_stop_item_holds_the_board_for_thirty_seconds_of_movement_and_a_second_stop_restarts_it()
    {
        var s = Start();
        s.SetDownSpeedZero();
        Assert.Equal((0f, 2.4f), (s.DownSpeed, s.ItemOldSpeed));
        for (var i = 0; i < 20 * 60; i++) { _host.Step(); s.StartItemTimer(); }
        s.SetDownSpeedZero();
        Assert.Equal((0f, 2.4f, 0f), (s.DownSpeed, s.ItemOldSpeed, s.ItemTimer));
        while (s.DownSpeed == 0) { _host.Step(); s.StartItemTimer(); }
        Assert.Equal((2.4f, 0f, 0f), (s.DownSpeed, s.ItemOldSpeed, s.ItemTimer));
    }

    /// <summary>
    /// Mode 0 is set from the start, so choosing it leaves the planted weights alone. Going to mode
    /// 2 and back is a real change and builds the classic weights anew.
    /// </summary>
    [Fact]
    public void Choosing_the_mode_already_set_keeps_the_weights()
    {
        var s = Start();
        s.m_ValueList = [new ValuePer(8, 1)];
        s.GameModeInit(0);
        Assert.Equal([new ValuePer(8, 1)], s.ValueList);
        s.GameModeInit(2);
        s.GameModeInit(0);
        Assert.Equal(GameDataManager.ClassicValues(), s.ValueList);
        Assert.Equal(0, Prefs.GetInt("GAMEMODE", -1));
    }

    /// <summary>
    /// Only playing the newest unlocked level opens another: 5 of 5 gives 6, while replaying level
    /// 2 leaves 5. Level 100 is the last, so the number stays there.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(100, 100, 100)]
    public void Unlocking_follows_the_level_played(int level, int unlocked, int expected)
    {
        var s = Start();
        s.m_GameLevel = level;
        s.m_LevelUnlock = unlocked;
        s.UnlockNextLevel();
        Assert.Equal(expected, s.LevelUnlock);
    }

    [Fact]
    public void Skins_are_bought_once_and_used_only_when_owned()
    {
        var s = Start();
        s.AddMoney(500);
        Assert.False(s.UseSkin(SkinType.NIGHT));
        Assert.True(s.MeetBuyCondition());
        Assert.True(s.SkinMeetBuyCondition(SkinType.NIGHT));
        // 500 coins do not cover 600, so nothing is bought. NIGHT then costs 300 and leaves 200;
        // the second try is refused because the skin is owned, and takes no coins.
        Assert.False(s.UnlockSkin(SkinType.Crystal, 600));
        Assert.True(s.UnlockSkin(SkinType.NIGHT, 300));
        Assert.False(s.UnlockSkin(SkinType.NIGHT, 300));
        Assert.Equal(200, s.Money);
        Assert.True(s.UseSkin(SkinType.NIGHT));
        Assert.False(s.MeetBuyCondition());
        s.SaveDataForGameOver(0, 2);
        Assert.Equal(SkinType.NIGHT, Restart().UseSkinType);
    }

    [Fact]
    public void Doubling_adds_the_game_coins_again_and_tells_the_hud()
    {
        var game = new BoardRecord { GetMoney = 30 };
        var s = Start(game);
        s.AddMoney(100);
        var told = new List<int>();
        s.MoneyDoubled += told.Add;
        s.DoubleMoney();
        // The 30 coins of the game are added to the balance, 100 + 30 = 130, and to the game's own
        // count, 30 + 30 = 60. The event carries the 30 that were added, not a new total.
        Assert.Equal((130, 60), (s.Money, game.GetMoney));
        Assert.Equal([30], told);
    }

    [Fact]
    public void Video_counters_restart_at_one_once_the_first_day_is_over()
    {
        var s = Start();
        // Reading ContineuVideo counts: each read on the first day raises the number and returns
        // it, and the tuple reads from left to right, giving 1 and 2. Once GameDay has seen a
        // later date, each read gives 1.
        Assert.Equal((1, 2), (s.ContineuVideo, s.ContineuVideo));
        _now = _now.AddDays(1);
        s.GameDay();
        Assert.Equal((1, 1), (s.ContineuVideo, s.ContineuVideo));
    }
}
