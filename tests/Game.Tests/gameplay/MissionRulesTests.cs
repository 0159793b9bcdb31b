using Quillbrook.Gameplay;

namespace Quillbrook.Tests.gameplay;

/// The mission rules on plain boards: how a row's mission text reads and when a board wins.
public class MissionRulesTests
{
    static ShootLevel Row(Missiontype type, string detail) => new() { Level = 1, type = type, detail = detail };

    /// Columns left to right separated by '|', values top first by ','.
    static BoardModel Board(string text)
    {
        var model = new BoardModel();
        var columns = text.Split('|');
        for (var a = 0; a < columns.Length; a++)
            foreach (var v in columns[a].Split(',', StringSplitOptions.RemoveEmptyEntries)) model.Land(a, int.Parse(v));
        return model;
    }

    static bool Won(Missiontype type, string detail, string board, params (int value, int merges)[] merges) =>
        MissionRules.IsAccomplished(type, MissionRules.Parse(Row(type, detail)), Board(board),
            merges.Length == 0 ? null : merges.ToDictionary(m => m.value, m => m.merges));

    const string FifteenWith64At5And7 = ",,,,,64,,64,,,,,,,";

    [Fact]
    public void A_position_mission_of_fifteen_entries_marks_two_cells_and_keys_every_entry()
    {
        var data = MissionRules.Parse(Row(Missiontype.Position, FifteenWith64At5And7));
        Assert.Equal(Enumerable.Range(0, 15), data.Keys);
        Assert.Equal([(0, 1, 64), (2, 1, 64)], MissionRules.Targets(data));
    }

    public static TheoryData<string, Missiontype, string, string, bool> Boards => new()
    {
        // position: both target cells hold 64, whatever else stands around them
        { "both cells", Missiontype.Position, FifteenWith64At5And7, "2,64,8|4|16,64|2|", true },
        { "one cell", Missiontype.Position, FifteenWith64At5And7, "2,64|4|16,32|2|", false },
        // a target row below the end of a short column is never met
        { "column too short", Missiontype.Position, FifteenWith64At5And7, "2,64|4|64||", false },
        { "64 one row off", Missiontype.Position, FifteenWith64At5And7, "64,2|4|64,8||", false },
        // existence: all pairs at the same moment
        { "two 32 and a 64", Missiontype.Existnum, "32,2,64,1", "32,64|32|||", true },
        { "a 32 merged away", Missiontype.Existnum, "32,2,64,1", "32,64||||", false },
        { "no 64 yet", Missiontype.Existnum, "32,2,64,1", "32|32|||", false },
        // any other kind is won at the first test
        { "unknown kind", (Missiontype)7, "1,2,3", "||||", true },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_wins_the_mission_exactly_when_the_rules_say(string why, Missiontype type, string detail, string board, bool won) =>
        Assert.True(won == Won(type, detail, board), why);

    [Fact]
    public void Merges_count_even_when_their_bricks_are_gone()
    {
        Assert.True(Won(Missiontype.Mergenum, "128,3", "||||", (128, 3)));
        Assert.False(Won(Missiontype.Mergenum, "128,3", "128,128|128|||", (128, 2)));
        Assert.False(Won(Missiontype.Mergenum, "128,3", "||||"));
    }

    [Fact]
    public void Pairs_keep_their_order_so_the_badge_shows_the_first()
    {
        var data = MissionRules.Parse(Row(Missiontype.Existnum, "64,1,32,2"));
        Assert.Equal([64, 32], data.Keys);
    }
}
