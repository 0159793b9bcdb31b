/*
 * Checks how rows of a level table become the current level, and how that level drives shot
 * values, the store's board data and the win test. The constructor writes the table to a content
 * folder, starts a headless host on it and only then touches the singletons, handing the store a
 * recording board. Tests set the store's fields directly, choose a row with RefreshLevelData and
 * read the outcome from Levels, Store or the recording board.
 */
using Quillbrook.Engine;
using Quillbrook.Tests.data;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.Tests.gameplay;

public sealed class LevelAndShotTests : IDisposable
{
    readonly ContentFolder _content;
    readonly HeadlessHost _host;
    /// <summary>
    /// Tests fill its Columns and BrickNumDic to set up a win check, and read LevelUps back to see
    /// what the store told the board.
    /// </summary>
    readonly BoardRecord _game = new();

    /// <summary>
    /// Picture runs left to right over five columns, so entry i belongs to column i % 5: in level 1
    /// the 16 is entry 5 and follows the 2 in column 0. Level 2 carries a position mission, level 3
    /// an existence mission, and level 4 has neither a board nor a usable time.
    /// </summary>
    const string Table = """
        {"Data":[
          {"Level":1,"Speedlevel":3,"N2":1,"N4":3,"Picture":"2,4,,,8,16","Time":90,"type":2,"detail":"128,3","Reward":20},
          {"Level":2,"Speedlevel":1,"N8":1,"Picture":"2,4,8,16,32,64,128,256,512,1024,2","Time":60,"type":1,"detail":",,,,,64,,64","Reward":30},
          {"Level":3,"Speedlevel":2,"Picture":"4","Time":60,"type":3,"detail":"32,2,64,1","Reward":40},
          {"Level":4,"Speedlevel":1,"N2":5,"Picture":"","Time":-1,"type":9,"detail":"","Reward":1}
        ]}
        """;

    public LevelAndShotTests()
    {
        // The folder comes first because the host is given its path.
        _content = new ContentFolder().Table("Level", Table);
        _host = new HeadlessHost(contentDir: _content.Path, seed: 7);
        GameDataManager.Instance.Gameplay = _game;
    }

    public void Dispose()
    {
        // The host goes before the folder its content directory points to.
        _host.Dispose();
        _content.Dispose();
    }

    static GameDataManager Store => GameDataManager.Instance;
    static GameLevelManger Levels => GameLevelManger.Instance;

    [Fact]
    public void One_to_three_weights_draw_four_three_times_as_often_and_nothing_else()
    {
        Levels.RefreshLevelData(1);
        var random = new Random(1234);
        var counts = new Dictionary<int, int>();
        // With weights 1 and 3, 40,000 draws give about 10,000 twos and 30,000 fours, a ratio near
        // 3; the fixed seed makes the run repeatable.
        for (var i = 0; i < 40_000; i++)
        {
            var v = ShotValues.Draw(Levels.CurValuePercent, random);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        // Comparing the whole key set also proves that values without a weight in the row never
        // come up.
        Assert.Equal(new[] { 2, 4 }, counts.Keys.Order());
        Assert.InRange(counts[4] / (double)counts[2], 2.8, 3.2);
    }

    [Theory]
    [InlineData(0, false, 2)]   // classic tutorial not done: always 2
    [InlineData(1, false, 2)]
    [InlineData(0, true, 8)]    // done: the weighted draw
    public void The_classic_tutorial_hands_out_twos(int mode, bool courseDone, int expected)
    {
        Store.m_GameMode = mode;
        Store.m_Course = courseDone;
        // The weights can only give an 8, so a 2 must come from the tutorial.
        Store.m_ValueList = [new ValuePer(8, 1)];
        Assert.Equal(expected, ShotValues.NextValue(Store, Levels, _host.Scene.Random));
    }

    [Fact]
    public void Weights_that_add_up_to_zero_fall_back_to_the_classic_list_and_log_the_level()
    {
        using var log = new LogLines();
        Store.m_Course = true;
        Store.m_GameMode = 2;
        Store.m_GameLevel = 3;
        // The positive weights sit on 16384 and 0, which do not count towards the total, and the 2
        // weighs nothing, so the sum is 0.
        Store.m_ValueList = [new ValuePer(2, 0), new ValuePer(16384, 5), new ValuePer(0, 9)];
        for (var i = 0; i < 200; i++)
            Assert.Contains(ShotValues.NextValue(Store, Levels, _host.Scene.Random), new[] { 2, 4, 8, 16, 32, 64 });
        Assert.Contains(log.All, l => l.Contains("level 3") && l.Contains("add up to 0"));
    }

    [Fact]
    public void A_level_row_becomes_the_current_level()
    {
        Levels.RefreshLevelData(1);
        Assert.Equal(new[] { 2, 16 }, Levels.CurBricksDic[0]);
        Assert.Equal(new[] { 4 }, Levels.CurBricksDic[1]);
        // Blank entries 2 and 3 leave their columns present but empty, so later code can index all
        // five.
        Assert.Empty(Levels.CurBricksDic[2]);
        Assert.Empty(Levels.CurBricksDic[3]);
        Assert.Equal(new[] { 8 }, Levels.CurBricksDic[4]);
        // The row names two weights, yet the list has 13 entries: omitted weights keep a place.
        Assert.Equal(13, Levels.CurValuePercent.Count);
        Assert.Equal((Missiontype.Mergenum, 3, 20), (Levels.CurMission, Levels.MissionData[128], Levels.CurReward));

        Levels.RefreshLevelData(2);
        // Entries 0, 5 and 10 fall in column 0; the other eight spread over four columns, two
        // each.
        Assert.Equal(new[] { 2, 64, 2 }, Levels.CurBricksDic[0]);
        Assert.All(Enumerable.Range(1, 4), c => Assert.Equal(2, Levels.CurBricksDic[c].Count));

        // The table has no level 9, and the refresh then leaves level 2 current.
        Levels.RefreshLevelData(9);
        Assert.Equal(2, Levels.CurLevel);
    }

    [Fact]
    public void Starting_a_level_hands_its_board_time_and_speed_to_the_store()
    {
        Store.m_LevelCourseStep = 2;
        Levels.RefreshLevelData(1);
        Store.InitCurLevelData();
        // Level 1 holds four bricks, so the 5 follows the columns, not the bricks.
        Assert.Equal(5, Store.BrickCount);   // one per column copied
        Assert.Equal(90f, Store.GamingTime);
        Assert.Equal(3.6f, Store.DownSpeed, 4);
        // The board hears of the new level exactly once, with true.
        Assert.Equal([true], _game.LevelUps);
        Assert.Equal(2, Levels.CourseProcess);
        Assert.Equal(Levels.CurValuePercent, Store.ValueList);

        // a level without a board or with a negative time changes nothing
        Levels.RefreshLevelData(4);
        Store.InitCurLevelData();
        Assert.Equal(90f, Store.GamingTime);
    }

    [Fact]
    public void Missions_are_won_on_the_board_the_rules_describe()
    {
        Store.m_GameMode = 2;
        Levels.RefreshLevelData(2);     // 64 on column 0 row 1 and column 2 row 1
        // Column 0 already matches, but column 2 ends before row 1, and a missing cell counts as
        // unmet.
        _game.Columns = new() { [0] = [2, 64], [2] = [8] };
        Assert.False(Levels.CheckGameWin());
        _game.Columns[2] = [8, 64, 2];
        Assert.True(Levels.CheckGameWin());

        Levels.RefreshLevelData(1);     // three merges into 128
        // Only the merge tally changes between the two checks: 2 of 3 fails, 3 wins.
        _game.BrickNumDic = BoardRecord.Counts((128, 2));
        Assert.False(Levels.CheckGameWin());
        _game.BrickNumDic[128] = 3;
        Assert.True(Levels.CheckGameWin());

        Levels.RefreshLevelData(3);     // two 32s and one 64 at once
        // The 64 is there but only one of the two 32s; turning the 4 into a 32 completes the
        // mission.
        _game.Columns = new() { [0] = [32, 64], [1] = [4] };
        Assert.False(Levels.CheckGameWin());
        _game.Columns[1] = [32];
        Assert.True(Levels.CheckGameWin());

        // The board still meets level 3's mission, so this false comes from the mode alone.
        Store.m_GameMode = 0;
        Assert.False(Levels.CheckGameWin());
    }

    [Fact]
    public void The_level_tutorial_hands_out_its_script_then_gives_way()
    {
        Store.m_GameMode = 2;
        Store.m_GameLevel = 1;
        Store.m_Course = true;
        // As 64 is the sole weighted value, the first 64 marks where the script of 4, 4, 8 ended.
        Store.m_ValueList = [new ValuePer(64, 1)];
        var shots = Enumerable.Range(0, 5).Select(_ => ShotValues.NextValue(Store, Levels, _host.Scene.Random)).ToList();
        Assert.Equal(new[] { 4, 4, 8, 64, 64 }, shots);
        Assert.Equal(1, Levels.CourseNumberIsOver());

        Store.m_LevelCourse = 1;
        Assert.Equal(-1, Levels.NextCourseNumber());
    }

    /// <summary>
    /// The table is loaded when Instance is read under a new host, so each case starts its own host
    /// and expects the exception from that read.
    /// </summary>
    [Fact]
    public void A_table_with_a_repeated_level_or_a_bad_picture_stops_start_up_naming_the_row()
    {
        using var twice = new ContentFolder().Table("Level", """{"Data":[{"Level":1},{"Level":1}]}""");
        using (new HeadlessHost(contentDir: twice.Path))
            Assert.Contains("repeats Level 1", Assert.Throws<ContentException>(() => GameLevelManger.Instance).Message);

        using var bad = new ContentFolder().Table("Level", """{"Data":[{"Level":1,"Picture":"2,x"}]}""");
        using (new HeadlessHost(contentDir: bad.Path))
        {
            var e = Assert.Throws<ContentException>(() => GameLevelManger.Instance);
            // Entries count from 0, so the x is entry 1.
            Assert.Contains("Json/Level.json: Level 1: Picture entry 1 'x'", e.Message);
        }

        using var none = new ContentFolder();
        using (new HeadlessHost(contentDir: none.Path))
            Assert.Contains("Json/Level.json", Assert.Throws<ContentException>(() => GameLevelManger.Instance).Message);
    }
}
