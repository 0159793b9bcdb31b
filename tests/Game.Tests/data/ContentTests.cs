/*
 * Checks the game's JSON tables in two ways. ContentTests reads them through the game's own
 * readers and parsers and tests whether the values make sense together: skins with themes, boards
 * with missions, tutorial levels with their guided shots, labels in two languages.
 * ContentCheckTests runs GameContent.Check on the shipped tables, then on a folder where one table
 * was deleted or overwritten, and expects an exception that names it. A headless host is alive
 * whenever tables are read.
 */
using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.Tests.data;

/// The shipped tables, as the game reads them.
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// The tests do not touch this field; the host is kept for what it sets up while it lives,
    /// since the tables are reached through static calls.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The thirteen powers of two from 2 (1 &lt;&lt; 1) to 8192 (1 &lt;&lt; 13).
    /// </summary>
    static readonly int[] BrickValues = Enumerable.Range(1, 13).Select(n => 1 << n).ToArray();

    static List<ShootLevel> Levels() => ReadJson.Require<ShootLevelJson>("Level").Data!;

    [Fact]
    public void Every_shipped_table_loads_and_the_theme_has_one_row_per_skin()
    {
        Assert.NotEmpty(ReadJson.Require<LocalizationDataJson>("LocalizationData0").Data!);
        var themes = ReadJson.Require<ColorDataJson>("ColorData").ToMap();
        var skins = SkinDataJson.Read();
        // Both sides are sorted, so the order of rows is free, but a missing, extra or repeated
        // skin fails.
        Assert.Equal(Enum.GetValues<SkinType>().Where(s => s != SkinType.unkown), skins.Select(r => r.SkinType).Order());
        Assert.Equal(skins.Select(r => r.Theme).Order(), themes.Keys.Order());
        Assert.All(themes.Values, row => Assert.NotNull(row.StoreNum));

        var levels = GameLevelManger.Instance;
        Assert.Equal(100, levels.LevelCount);
        Assert.Equal(Enumerable.Range(1, 100), levels.m_levelData.Keys.Order());
    }

    [Fact]
    public void Every_level_row_is_well_formed()
    {
        foreach (var row in Levels())
        {
            var what = $"level {row.Level}";
            Assert.True(row.Weights().Sum() > 0, what);
            Assert.All(row.Weights(), w => Assert.True(w >= 0, what));
            Assert.InRange(row.Speedlevel, 1, 4);
            Assert.True(row.Time > 0, what);
            Assert.True(row.Reward > 0, what);

            var board = GameLevelManger.ParsePicture(row);
            Assert.NotEmpty(board);
            Assert.All(board.Values, col => Assert.InRange(col.Count, 0, 6));
            Assert.All(board.Values.SelectMany(c => c), v => Assert.Contains(v, BrickValues));

            var mission = GameLevelManger.ParseDetail(row);
            Assert.NotEmpty(mission);
            // The parsed mission reads differently by kind. For Position the key is a board cell
            // and the value the brick wanted there, with 0 for no target; for the other two the
            // key is a brick value and the value a positive amount.
            switch (row.type)
            {
                case Missiontype.Position:
                    Assert.Contains(mission.Values, t => t != 0);
                    foreach (var (cell, target) in mission.Where(m => m.Value != 0))
                    {
                        Assert.Contains(target, BrickValues);
                        // a target lies on a board cell: five columns, and no deeper than one below the start board
                        var col = cell % 5;
                        // Cells are numbered row by row in fives: cell 17 is column 2, row 3. Rows
                        // start at 0, so a column's brick count is also the row just below its
                        // last brick. The range accepts rows 0 to 5 for columns of up to five
                        // bricks, and row 6 only under a column of six.
                        var depth = board.TryGetValue(col, out var list) ? list.Count : 0;
                        Assert.InRange(cell / 5, 0, Math.Max(depth, 5));
                    }
                    break;
                case Missiontype.Mergenum:
                case Missiontype.Existnum:
                    Assert.All(mission, m => { Assert.Contains(m.Key, BrickValues); Assert.True(m.Value > 0, what); });
                    break;
                default:
                    // An enum read from a table can hold a number without a name, so the message
                    // prints the number.
                    Assert.Fail($"{what} has mission kind {(int)row.type}");
                    break;
            }
        }
    }

    [Fact]
    public void Levels_rise_in_speed_and_mix_all_three_missions()
    {
        var rows = Levels();
        var speeds = rows.Select(r => r.Speedlevel).ToList();
        // Comparing with the sorted list allows equal neighbours but no drop in speed.
        Assert.Equal(speeds.Order(), speeds);
        Assert.Equal((1, 4), (speeds[0], speeds[^1]));
        // every quarter (a page of the level map) holds all three kinds
        foreach (var page in rows.Chunk(25))
            Assert.Equal(3, page.Select(r => r.type).Distinct().Count());
    }

    /// Tutorial fit: the guided shots land in column 2 (level 5: the last one in column 3), which
    /// must be empty at the start, and the mission kind matches the page the tutorial shows.
    [Theory]
    [InlineData(1, Missiontype.Mergenum)]
    [InlineData(3, Missiontype.Existnum)]
    [InlineData(5, Missiontype.Position)]
    public void Tutorial_levels_fit_their_guided_shots(int level, Missiontype kind)
    {
        var row = Levels().Single(r => r.Level == level);
        Assert.Equal(kind, row.type);
        var board = GameLevelManger.ParsePicture(row);
        // A column missing from the picture and one listed without bricks both count as empty.
        Assert.Empty(board.GetValueOrDefault(2) ?? []);

        // the scripted values do not merge with what stands beside column 2's top cell
        var script = GameLevelManger.CourseNumData[level];
        // Columns 1 and 3 are the neighbours of column 2. Doubled values are checked too, because
        // two equal guided shots merge into twice their value, which could then meet a neighbour.
        foreach (var col in new[] { 1, 3 })
            if (board.TryGetValue(col, out var c) && c.Count > 0)
                Assert.DoesNotContain(c[0], script.Concat(script.Select(v => v * 2)));

        if (kind == Missiontype.Position)
        {
            // the target cell sits right under column 3, where the guided 64 goes
            var (cell, target) = GameLevelManger.ParseDetail(row).Single(m => m.Value != 0);
            Assert.Equal((3, board[3].Count), (cell % 5, cell / 5));
            // The wanted value is above the last guided shot, so placing that shot alone does not
            // meet it.
            Assert.True(target > script[^1]);
        }
    }

    [Fact]
    public void Every_label_key_exists_in_both_languages()
    {
        var rows = ReadJson.Require<LocalizationDataJson>("LocalizationData0").Data!;
        // Single throws when a key has two rows, so a repeated key fails the test here.
        var byKey = rows.GroupBy(r => r.Key!).ToDictionary(g => g.Key, g => g.Single());
        foreach (var key in LabelKeys.Code.Concat(LabelKeys.Windows))
        {
            Assert.True(byKey.TryGetValue(key, out var row), $"no row for {key}");
            Assert.False(string.IsNullOrWhiteSpace(row!.En), $"{key} has no English");
            Assert.False(string.IsNullOrWhiteSpace(row.Zh), $"{key} has no Chinese");
            // Chinese characters lie above 0x3000; a digit or a placeholder is accepted as well,
            // for labels that have no words to translate.
            Assert.Contains(row.Zh!, c => c >= 0x3000 || char.IsDigit(c) || c == '{');
            // a {0} in one language is a {0} in the other
            Assert.Equal(row.En!.Contains("{0}"), row.Zh.Contains("{0}"));
        }
    }
}

public sealed class ContentCheckTests
{
    [Fact]
    public void The_shipped_content_passes_the_start_up_check()
    {
        using var host = new HeadlessHost();
        GameContent.Check();
    }

    /// <summary>
    /// Each row gives the table, its new text (null deletes the file) and the start of the expected
    /// message. Positions differ in their base: "row 2" is the second row, counted from 1, while
    /// "detail entry 1" is the second piece of "64,two", counted from 0.
    /// </summary>
    public static TheoryData<string, string?, string> Broken => new()
    {
        { "ColorData", null, "Json/ColorData.json: the table is missing" },
        { "ColorData", """{"Data":[{"Key":"DAY"},{"Key":"DAY"}]}""", "Json/ColorData.json: row 2 repeats the Key 'DAY'" },
        { "LocalizationData0", "[1,2", "Json/LocalizationData0.json: not a valid table" },
        // no label of this bare scene reads the other sheets, and they are checked all the same
        { "LocalizationData1", null, "Json/LocalizationData1.json: the table is missing" },
        { "LocalizationData2", """{"Data":[]}""", "Json/LocalizationData2.json: the sheet has no rows" },
        { "LocalizationData3", "{", "Json/LocalizationData3.json: not a valid table" },
        { "Level", """{"Data":[{"Level":1,"type":2,"detail":"64,two"}]}""", "Json/Level.json: Level 1: detail entry 1 'two'" },
        { "SkinData", null, "Json/SkinData.json: the table is missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_or_broken_table_stops_start_up_with_a_message_naming_it(string table, string? text, string message)
    {
        using var content = ContentFolder.WithShippedTables();
        var file = Path.Combine(content.Path, "Json", table + ".json");
        if (text == null) File.Delete(file);
        else File.WriteAllText(file, text);
        using var host = new HeadlessHost(contentDir: content.Path);
        // Only the start is compared, so the message may go on with details of the failure.
        Assert.StartsWith(message, Assert.Throws<ContentException>(GameContent.Check).Message);
    }
}
