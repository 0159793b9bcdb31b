using Quillbrook.Engine;
using Quillbrook.Authoring;
using Quillbrook.Authoring.Adverts;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// The self-player of `--autoplay` and the classic-games runner plays game after game in one
/// scene. An interstitial comes up a minute into play and stops game time; a player that does not
/// close it leaves the board frozen for ever.
public class AutoPlayerTests
{
    sealed record Run(List<(int Score, int Shots)> Games, long Frames, int Cards, bool CardLeftUp);

    static Run Play(int games, bool drawListOnDemand)
    {
        using var quiet = Log.Capture(static (_, _) => { });
        using var host = new HeadlessHost(seed: 7) { DrawListOnDemand = drawListOnDemand };
        foreach (var key in new[] { "COURSE", "NEWGAMER", "FIRSTTOUCH", "C_PROCESSFIRSTSHOOT" }) host.Scene.Prefs.SetInt(key, 1);
        host.Scene.Prefs.SetInt("AUDIO", 0);
        GameEntry.BuildScene(host.Scene);
        var player = new AutoPlayer(host.Scene);
        var adverts = host.Scene.FindObjectOfType<AdvertPresenter>(includeInactive: true)!;
        var ended = new List<(int, int)>();
        int cards = 0, started = 0, shotsBefore = 0;
        var wasUp = false;
        long frame = 0;
        // a game takes some two minutes of play; seven each give every chance
        for (; frame < games * 7 * 60 * 60 && player.Games <= games; frame++)
        {
            var score = GamePlayManager.Instance.Score;
            player.BeforeFrame();
            if (player.Games != started)
            {
                if (started > 0) ended.Add((score, player.Shots - shotsBefore));
                started = player.Games;
                shotsBefore = player.Shots;
            }
            host.Step();
            var up = adverts.CurrentAd != null;
            if (up && !wasUp) cards++;
            wasUp = up;
        }
        return new Run(ended, frame, cards, adverts.CurrentAd != null);
    }

    [Fact]
    public void The_self_player_closes_the_advert_cards_and_plays_game_after_game()
    {
        var run = Play(3, drawListOnDemand: false);

        Assert.True(run.Cards > 0, "no advert card came up in three games");
        Assert.Equal(3, run.Games.Count);
        Assert.All(run.Games, g => Assert.True(g.Shots > 0 && g.Score > 0, g.ToString()));
        Assert.False(run.CardLeftUp);
    }

    [Fact]
    public void A_draw_list_built_only_for_presses_plays_the_same_games()
    {
        var every = Play(2, drawListOnDemand: false);
        var onDemand = Play(2, drawListOnDemand: true);

        Assert.Equal(2, every.Games.Count);
        Assert.Equal(every.Games, onDemand.Games);
        Assert.Equal(every.Frames, onDemand.Frames);
    }
}
