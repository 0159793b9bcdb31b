/*
 * Plays two games in a row for each seed, shooting through the pointer like a player and calling
 * Check whenever the board can take a shot or has stopped. A game ends in GameOver, directly or
 * after an unpaid continue offer, and Restart on the results window leads to the next. The frame
 * limits turn a stuck board into a failure instead of an endless loop.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// Whole games played by a careless player (random columns, the real draw of values, the field
/// sliding), checking after every shot what must always hold on the board.
public class LongPlayTests
{
    /// <summary>
    /// The numbers a brick may carry: the powers of two from 2 to 8192, and -1.
    /// </summary>
    static readonly HashSet<int> Faces = Enumerable.Range(1, 13).Select(i => 1 << i).Append(-1).ToHashSet();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_games_keep_the_board_whole_until_the_results(int seed)
    {
        // The seed fixes the columns and the aim of the player.
        var random = new Random(seed);
        using var rig = new FlowRig();
        rig.PastLoading();
        rig.Data.CompleteCourse();
        rig.Host.Scene.Prefs.SetInt("MONEY", 0);
        rig.Press(rig.UI.m_Home!, "Play");
        var board = rig.Board;

        for (var game = 0; game < 2; game++)
        {
            Assert.True(rig.Host.StepUntil(() => board.State == GamePlayManager.GameState.StartWait, 900), $"no game; state {board.State}");
            var lastScore = 0;
            var shots = 0;
            while (true)
            {
                Assert.True(rig.Host.StepUntil(() => board.State is GamePlayManager.GameState.StartWait or GamePlayManager.GameState.Handle
                    or GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.GameOver, 3000), $"stuck in {board.State} after {shots} shots");
                Check(board);
                // Holds within one game only; lastScore starts again from 0 after a restart.
                Assert.True(board.Score >= lastScore, $"score went from {lastScore} to {board.Score}");
                lastScore = board.Score;
                if (board.State == GamePlayManager.GameState.ContinueWait)
                {
                    // nobody pays: the offer runs out and the game ends
                    Assert.True(rig.Host.StepUntil(() => rig.UI.IsUIState(EUIWindow.GameOver), 900), "the offer never ended the game");
                    break;
                }
                if (board.State == GamePlayManager.GameState.GameOver) break;
                Assert.True(++shots < 600, "a careless game never ended");
                var column = random.Next(5);
                // Up to 20 to either side of the column's centre. Columns are 105 apart, so the
                // aim stays in the chosen one.
                var x = (column - 2) * 105f + (float)(random.NextDouble() * 40 - 20);
                rig.Host.PointerDown(new Vector2(x, -400)); rig.Host.Step();
                rig.Host.PointerUp(new Vector2(x, -400)); rig.Host.Step();
            }

            rig.Settle();
            Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
            // Passes exactly when the best score is at least the final score of this game.
            Assert.Equal(Math.Max(lastScore, rig.Data.MaxScore), rig.Data.MaxScore);
            rig.Press(rig.UI.m_GameOver!, "Restart");
        }
    }

    /// <summary>
    /// Compares three records of a brick's place: its position in the column lists, its own m_Array
    /// and m_Index, and its transform, which must be within 1 of the cell.
    /// </summary>
    static void Check(GamePlayManager board)
    {
        Assert.Equal(5, board.BricksDic.Count);
        foreach (var (column, bricks) in board.BricksDic)
        {
            for (var row = 0; row < bricks.Count; row++)
            {
                var b = bricks[row];
                Assert.False(b.IsDestroyed, $"a removed brick is still listed in column {column}");
                Assert.Contains(b.m_Number, Faces);
                Assert.Equal((column, row), (b.m_Array, b.m_Index));
                var cell = GamePlayManager.GetBrickMapPos(column, row);
                Assert.True(Vector3.Distance(cell, b.Transform.LocalPosition) < 1f, $"brick {b.m_Number} at {b.Transform.LocalPosition}, its cell is {cell}");
            }
        }
        Assert.True(board.DownValue >= 0);
    }
}
