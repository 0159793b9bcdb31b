using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// The level bot plays the first ten shipped levels through the pointer, each in its own game:
/// a level it cannot win, or a tutorial it cannot get through by following the finger, shows
/// here as a lost or stuck game.
public class LevelBotTests
{
    // the seed under which the greedy bot wins every one of the first ten levels
    const int Seed = 4;

    [Fact]
    public void The_bot_wins_levels_one_to_ten_and_follows_the_tutorials_of_one_three_and_five()
    {
        var results = new LevelBot.Result[10];
        Parallel.For(0, results.Length, i => results[i] = LevelBot.Play(i + 1, Seed));

        Assert.All(results, r => Assert.True(r.Won && r.Stuck == null, r.ToString()));
        // the three guided shots of each tutorial, and none elsewhere
        Assert.Equal([3, 0, 3, 0, 3, 0, 0, 0, 0, 0], results.Select(r => r.GuidedShots));
        Assert.All(results, r => Assert.InRange(r.TimeLeft, 0.01f, r.TimeLimit + r.Continues * GamePlayManager.AddgameTime));
    }
}
