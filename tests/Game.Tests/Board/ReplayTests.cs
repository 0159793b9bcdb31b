using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

public class ReplayTests
{
    /// Thirty shots of the values the preview offers, into columns in a fixed order.
    static (List<int> values, string board, int score, int coins) PlayThirty(double frameTime)
    {
        using var rig = new BoardRig(seed: 42);
        rig.Host.FrameTime = frameTime;
        rig.Start();
        // early enough for the coin's column to be drawn too
        rig.Play.m_CombineTimes = 12;
        var values = new List<int>();
        var coins = 0;
        for (var i = 0; i < 30; i++)
        {
            values.Add(rig.Play.m_Next!.Value);
            rig.Host.Tap(BoardRig.ColumnPoint(i * 3 % 5));
            rig.Settle();
            if (MoneyManager.Instance.State) coins = coins * 10 + MoneyManager.Instance.Array + 1;
        }
        Assert.Equal(GamePlayManager.GameState.Handle, rig.Play.State);
        return (values, rig.Board, rig.Play.Score, coins);
    }

    [Fact]
    public void A_seed_replays_the_same_game_at_sixty_and_at_thirty_frames_a_second()
    {
        var at60 = PlayThirty(1.0 / 60);
        var at30 = PlayThirty(1.0 / 30);
        Assert.Equal(at60.values, at30.values);
        Assert.Equal(at60.board, at30.board);
        Assert.Equal(at60.score, at30.score);
        Assert.Equal(at60.coins, at30.coins);
        // the game was a real one: merges happened and a coin came
        Assert.True(at60.score > 0);
        Assert.NotEqual(0, at60.coins);
    }
}
