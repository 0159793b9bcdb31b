/*
 * Pins the merge rules: which brick survives, what it becomes, what it scores, and what happens
 * past the top value. The tests lay out a board from text, fire a shot with Shoot, which returns
 * once the board has settled, and compare the board written back as text. Score, labels, merge
 * counts and scene objects are then checked against that result, since they are kept separately
 * from the board and could drift from it.
 */
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

public class MergeTests
{
    /// <summary>
    /// A brick doubles once for each equal neighbour it absorbs: 4 with one gives 8, with two 16,
    /// with three 32. A pass scores the value made, not the bricks spent, so only the two-pass
    /// chain adds two numbers. Bars separate columns, commas separate bricks from the top down.
    /// </summary>
    public static TheoryData<string, string, int, int, string, int> Cases => new()
    {
        // name, board, shot column, shot value, board after, score gained
        { "side by side, last shot left of the pair: the left one stays", "|8|8||", 0, 2, "2|16|||", 16 },
        { "side by side, last shot in the right column: the right one stays", "|8|8||", 2, 2, "||16,2||", 16 },
        { "one above the other: the upper one stays", "||4||", 2, 4, "||8||", 8 },
        { "three in a row: the middle becomes four times, scored once", "|4||4|", 2, 4, "||16||", 16 },
        { "a centre with three equal neighbours becomes eight times", "|2,4|4|2,4|", 2, 4, "|2|32|2|", 32 },
        { "a ring of four ends with one survivor", "||4,4|4|", 3, 4, "||128||", 128 },
        { "a ring of four with a tail ends with one survivor", "||4,4|4|4", 3, 4, "|||256|", 256 },
        { "a chain over two passes", "||8,4||", 2, 4, "||16||", 8 + 16 },
        { "no equal neighbour: nothing merges", "|8|16||", 2, 4, "|8|16,4||", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shot_resolves_to_the_board_a_player_expects(string name, string board, int column, int value, string after, int gained)
    {
        using var rig = new BoardRig();
        rig.Start(board);
        var before = rig.Play.Score;
        rig.Shoot(column, value);
        // Assert.True is used so that a failure names the case and shows both boards.
        Assert.True(after == rig.Board, $"{name}: expected {after}, board shows {rig.Board}");
        Assert.Equal(gained, rig.Play.Score - before);
        Assert.Equal(GamePlayManager.GameState.Handle, rig.Play.State);
        // every brick knows where it is
        foreach (var (array, bricks) in rig.Play.BricksDic)
            for (var r = 0; r < bricks.Count; r++)
            {
                // Merging removes bricks and moves others up, so the stored column and row, the
                // position and the sprite must all have been updated.
                Assert.Equal((array, r), (bricks[r].m_Array, bricks[r].m_Index));
                Assert.Equal(GamePlayManager.GetBrickMapPos(array, r), bricks[r].Transform.LocalPosition);
                Assert.Equal(bricks[r].m_Number.ToString(), bricks[r].m_Image!.Sprite!.Name);
            }
    }

    [Fact]
    public void The_score_label_and_the_best_follow_the_merges_and_the_new_best_celebrates_once()
    {
        using var rig = new BoardRig();
        // The old best is set before Start so that the label already shows it when the game opens.
        rig.Data.m_MaxScore = 10;
        rig.Start("||4||");
        Assert.Equal("10", rig.Play.m_MaxScoreText!.Value);
        rig.Shoot(2, 4);
        Assert.Equal("8", rig.Play.m_ScoreText!.Value);
        Assert.False(rig.Play.m_newBest!.ActiveSelf);
        // The 8s make 16, taking the score from 8 to 24 and past the old best of 10.
        rig.Shoot(2, 8);
        Assert.Equal("24", rig.Play.m_ScoreText.Value);
        Assert.Equal("24", rig.Play.m_MaxScoreText.Value);
        Assert.True(rig.Play.m_newBest.ActiveSelf);
        Assert.Single(rig.Sound.Played, p => p.Clip == AudioManager.Instance.m_Caidai);
        // This raises the score again, beyond a best that is already new, and the celebration clip
        // must not play a second time.
        rig.Shoot(2, 16);
        Assert.Single(rig.Sound.Played, p => p.Clip == AudioManager.Instance.m_Caidai);
    }

    [Fact]
    public void A_merge_past_the_top_value_scores_the_bonus_and_clears_the_board_but_the_spent_brick()
    {
        using var rig = new BoardRig();
        rig.Start("2,4|8|8192|16|32,64");
        // Two 8192s do not become 16384: the survivor turns into a spent brick, shown as -1, and
        // the other columns are emptied.
        rig.Shoot(2, 8192);
        Assert.Equal("||-1||", rig.Board);
        Assert.Equal(20000, rig.Play.Score);
        var spent = rig.Play.BricksDic[2][0];
        Assert.Equal("-1", spent.m_Image!.Sprite!.Name);
        Assert.Equal(GamePlayManager.GetBrickMapPos(2, 0), spent.Transform.LocalPosition);
        Assert.Equal(0f, rig.Play.m_ContentRoot!.LocalPosition.Y);
        // the slid-out bricks are gone from the scene too
        rig.Host.Step(60);
        Assert.Single(BricksFactoryManager.Instance.GetComponentsInChildren<Brick>());
        // and no merge count was taken for the overflow
        Assert.All(rig.Play.BrickNumDic.Values, n => Assert.Equal(0, n));
    }

    [Fact]
    public void Spent_bricks_never_merge()
    {
        using var rig = new BoardRig();
        // The two spent bricks touch and hold the same number, so a merge pass that merely
        // compared values would join them. The shot 2 sets off that pass.
        rig.Start("-1|-1|||");
        rig.Shoot(0, 2);
        Assert.Equal("-1,2|-1|||", rig.Board);
        Assert.Equal(0, rig.Play.Score);
    }

    [Fact]
    public void Merge_counts_grow_per_value_made()
    {
        using var rig = new BoardRig();
        rig.Start("||8,4||");
        rig.Shoot(2, 4);
        // Counts follow the values produced: 4 + 4 makes an 8 and 8 + 8 makes a 16, while the 4s
        // were only consumed.
        Assert.Equal(1, rig.Play.BrickNumDic[8]);
        Assert.Equal(1, rig.Play.BrickNumDic[16]);
        Assert.Equal(0, rig.Play.BrickNumDic[4]);
    }
}
