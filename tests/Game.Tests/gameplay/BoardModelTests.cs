/*
 * Plays shots on a BoardModel alone and checks the rules for merging, scoring, overflow and
 * clearing. Board builds a position by landing bricks without resolving them. Resolve then moves
 * the board on by one step per call and returns which step it was; Changes lists what the last
 * call did, so it has to be read before the next one. ShootAndSettle repeats this until the board
 * is settled, and calls ClearForBonus itself after an overflow.
 */
using C = Quillbrook.Gameplay.BoardChange;
using Quillbrook.Gameplay;

namespace Quillbrook.Tests.gameplay;

/// The board rules without a scene, on boards written as the board tests write them: columns left
/// to right split by '|', values top first split by ','.
public class BoardModelTests
{
    /// <summary>
    /// Equal neighbours stay side by side here because nothing resolves while landing. An empty
    /// part lands nothing but still counts as a column, so |8|8|| fills columns 1 and 2. The value
    /// -1 is a spent brick.
    /// </summary>
    static BoardModel Board(string text)
    {
        var model = new BoardModel();
        var columns = text.Split('|');
        for (var a = 0; a < columns.Length; a++)
            foreach (var part in columns[a].Split(',', StringSplitOptions.RemoveEmptyEntries))
                model.Land(a, int.Parse(part));
        return model;
    }

    /// Lands the shot and resolves until the board settles, the bonus clear included, as the loop
    /// does; returns the score won, the slide won back and the number of merge passes.
    static (int score, float pushBack, int passes) ShootAndSettle(BoardModel model, int column, int value, float combineValue = 1f)
    {
        model.Land(column, value);
        var score = 0;
        var pushBack = 0f;
        var passes = 0;
        for (var steps = 0; steps < 100; steps++)
        {
            var step = model.Resolve(column, combineValue);
            // Summed before ClearForBonus runs, since that call puts its own list in Changes.
            foreach (var c in model.Changes)
            {
                if (c.Kind != C.Kinds.Grew) continue;
                score += c.Score;
                pushBack += c.PushBack;
            }
            if (step == BoardModel.Step.MergePass) passes++;
            if (step == BoardModel.Step.Overflow) model.ClearForBonus();
            if (step == BoardModel.Step.Settled) return (score, pushBack, passes);
        }
        throw new InvalidOperationException($"the board never settled: {model}");
    }

    /// <summary>
    /// In a line, the centre doubles once for each brick it takes in: three 4s give 4 x 2 x 2 = 16,
    /// four give 32. The ring of four ends at 128, five doublings, so its count is more than bricks
    /// minus one. Of two tied bricks side by side, the one nearer the last shot's column stays. A
    /// merge scores its new value, so 8,4 hit by a 4 scores 8 + 16; past the top, 8192 + 8192
    /// scores 20000 instead.
    /// </summary>
    public static TheoryData<string, string, int, int, string, int, int> Shots => new()
    {
        // name, board, shot column, shot value, board after, score won, merge passes
        { "a shot into an empty column lands in row 0", "||||", 3, 2, "|||2|", 0, 0 },
        { "no equal neighbour: nothing merges", "|8|16||", 2, 4, "|8|16,4||", 0, 0 },
        { "side by side, last shot left of the pair: the left one stays", "|8|8||", 0, 2, "2|16|||", 16, 1 },
        { "side by side, last shot in the right column: the right one stays", "|8|8||", 2, 2, "||16,2||", 16, 1 },
        { "side by side, last shot right of the pair: the right one stays", "|8|8||", 3, 2, "||16|2|", 16, 1 },
        { "one above the other: the upper one stays", "||4||", 2, 4, "||8||", 8, 1 },
        { "three in a column: the middle one becomes four times", "||4,4||", 2, 4, "||16||", 16, 1 },
        { "three in a row: the middle becomes four times, scored once", "|4||4|", 2, 4, "||16||", 16, 1 },
        { "a centre with three equal neighbours becomes eight times", "|2,4|4|2,4|", 2, 4, "|2|32|2|", 32, 1 },
        { "four in a row, shot at the right end: eight times, next to the shot", "4|4|4||", 3, 4, "||32||", 32, 1 },
        { "four in a row, shot at the left end: eight times, next to the shot", "|4|4|4|", 0, 4, "|32|||", 32, 1 },
        { "a ring of four ends with one survivor", "||4,4|4|", 3, 4, "||128||", 128, 1 },
        { "a ring of four with a tail ends with one survivor", "||4,4|4|4", 3, 4, "|||256|", 256, 1 },
        { "a chain over two passes", "||8,4||", 2, 4, "||16||", 8 + 16, 2 },
        { "a chain over three passes", "||16,8,4||", 2, 4, "||32||", 8 + 16 + 32, 3 },
        { "a chain turns the corner towards the last shot", "8|4|||", 1, 4, "|16|||", 8 + 16, 2 },
        { "a merge away from the chain leaves the neighbour alone", "8|4|||", 2, 4, "8||8||", 8, 1 },
        { "past the top value: the bonus, the spent brick stays alone", "2,4|8|8192|16|32,64", 2, 8192, "||-1||", 20000, 1 },
        { "spent bricks never merge", "-1|-1|||", 0, 2, "-1,2|-1|||", 0, 0 },
        { "a spent brick beside a merge stays where it is", "-1|4|||", 1, 4, "-1|8|||", 8, 1 },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_resolves_to_the_board_a_player_expects(string name, string board, int column, int value, string after, int score, int passes)
    {
        var model = Board(board);
        var result = ShootAndSettle(model, column, value);
        Assert.True(after == model.ToString(), $"{name}: expected {after}, got {model}");
        Assert.Equal((score, passes), (result.score, result.passes));
    }

    [Theory]
    [InlineData("||32||", 32, 6f, 36f)]        // a merge to 64 wins back log2(64) x 6
    [InlineData("||8,4||", 4, 2f, 6f + 8f)]    // 8 then 16
    [InlineData("||8192||", 8192, 1f, 14f)]    // 16384 still counts its own log2
    public void Each_growth_wins_back_slide_by_the_log_of_its_value(string board, int value, float combineValue, float pushBack)
    {
        // The slide follows the value and combineValue, not the score: the last case scores 20000
        // but still wins back log2(16384) x 1 = 14.
        var model = Board(board);
        Assert.Equal(pushBack, ShootAndSettle(model, 2, value, combineValue).pushBack, 3);
    }

    [Fact]
    public void A_merge_pass_and_the_step_after_it_come_back_as_changes_in_order()
    {
        var model = Board("|8|8||");
        // The first call announces the merge: the left 8 slides, and the right one, in the shot's
        // column, is the centre, with Count 1 for the one brick it takes.
        Assert.Equal(BoardModel.Step.MergePass, model.Resolve(lastShot: 2, combineValue: 1f));
        Assert.Equal(new[]
        {
            new C(C.Kinds.Slide, 1, 0, 8, Count: 1, Direction: 2),
            new C(C.Kinds.Combine, 2, 0, 8, Count: 1),
        }, model.Changes);
        Assert.Equal(new[] { (1, 0), (2, 0) }, model.Candidates);

        // The second call carries it out: column 1 loses its brick, then the survivor grows to 8 x
        // 2 = 16 and wins back log2(16) x 1 = 4.
        Assert.Equal(BoardModel.Step.Removed, model.Resolve(2, 1f));
        Assert.Equal(new[]
        {
            new C(C.Kinds.Removed, 1, 0),
            new C(C.Kinds.Reindexed, 1, -1),
            new C(C.Kinds.Grew, 2, 0, 16, Score: 16, PushBack: 4f),
        }, model.Changes);
        Assert.Equal("||16||", model.ToString());

        Assert.Equal(BoardModel.Step.Settled, model.Resolve(2, 1f));
        Assert.Empty(model.Changes);
        Assert.Equal(16, model.Largest);
    }

    [Fact]
    public void A_tied_centre_extends_its_count_along_the_chain_before_it_pops()
    {
        // four in a row: the inner two tie, the one nearer the last shot stays and takes the other's chain
        var model = Board("4|4|4|4|");
        Assert.Equal(BoardModel.Step.MergePass, model.Resolve(3, 1f));
        var centre = Assert.Single(model.Changes, c => c.Kind == C.Kinds.Combine);
        // Column 2 is nearer the shot than column 1. Its Count of 3 includes column 0, which it
        // reaches only through column 1.
        Assert.Equal((2, 0, 4, 3), (centre.Column, centre.Row, centre.Value, centre.Count));
        // Direction is a way to go, not a target column: 2 is rightwards, from columns 0 and 1,
        // and 1 is leftwards, from column 3.
        Assert.Equal(new[] { (0, 2), (1, 2), (3, 1) },
            model.Changes.Where(c => c.Kind == C.Kinds.Slide).Select(c => (c.Column, c.Direction)));
    }

    [Fact]
    public void The_overflow_spends_the_first_brick_past_the_top_of_each_column()
    {
        var model = Board("|||");
        model.Land(0, 16384);
        model.Land(0, 16384);
        model.Land(3, 2);
        // Only the upper 16384 in column 0 becomes -1; the lower one is why Largest stays 16384.
        // ClearForBonus then removes it along with the 2 and leaves the spent brick.
        Assert.Equal(BoardModel.Step.Overflow, model.Resolve(0, 1f));
        Assert.Equal("-1,16384|||2|", model.ToString());
        Assert.Equal(16384, model.Largest);
        model.ClearForBonus();
        Assert.Equal("-1||||", model.ToString());
        Assert.Equal(new[] { new C(C.Kinds.Cleared, 0, 1), new C(C.Kinds.Cleared, 3, 0) }, model.Changes);
    }

    [Fact]
    public void A_continue_keeps_the_top_three_of_every_column_taken_from_the_bottom_up()
    {
        var model = Board("2,4,8,16,32|64,128|2,4,8,16||");
        // Column 0 loses row 4 before row 3, so no removal shifts a row still to be cleared.
        // Column 1 has only two bricks and is left alone.
        model.KeepTop(3);
        Assert.Equal("2,4,8|64,128|2,4,8||", model.ToString());
        Assert.Equal(new[] { new C(C.Kinds.Cleared, 0, 4), new C(C.Kinds.Cleared, 0, 3), new C(C.Kinds.Cleared, 2, 3) }, model.Changes);
    }

    [Theory]
    [InlineData("2,2,2,2,2,2,2|2,2,2,2,2,2,2|2,2,2,2,2,2,2|2,2,2,2,2,2,2|2,2,2,2,2,2,2", -1)]
    [InlineData("2,2,2,2,2,2,2|2,2,2,2,2,2,2|2,2,2,2,2,2,2|2,2,2,2,2,2|2,2,2,2,2,2,2", 3)]
    public void The_coin_goes_only_where_a_column_has_room(string board, int expected)
    {
        var model = Board(board);
        // Seven bricks fill a column. With all five full the answer is -1; in the second case
        // column 3 holds six, so each seed must give 3.
        for (var seed = 0; seed < 20; seed++) Assert.Equal(expected, model.CoinColumn(new Random(seed)));
    }

    [Fact]
    public void Reading_off_the_board_gives_nothing_and_a_shot_off_the_board_does_not_land()
    {
        // Row 1 of column 0 lies past its one brick and reads 0, like columns -1 and 5. The
        // refused Land returns -1 and must leave the two 4s and the height of 1 as they were.
        var model = Board("4|4|||");
        Assert.Equal(0, model.Value(-1, 0));
        Assert.Equal(0, model.Value(5, 0));
        Assert.Equal(0, model.Value(0, 1));
        Assert.Equal(-1, model.Land(5, 2));
        Assert.Equal(2, model.CountOf(4));
        Assert.Equal(1, model.Longest);
    }
}
