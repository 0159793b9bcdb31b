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
    [Fact]
    public void The_self_player_closes_the_advert_cards_and_plays_game_after_game()
    {
        using var quiet = Log.Capture(static (_, _) => { });
        using var host = new HeadlessHost(seed: 7);
        foreach (var key in new[] { "COURSE", "NEWGAMER", "FIRSTTOUCH", "C_PROCESSFIRSTSHOOT" }) host.Scene.Prefs.SetInt(key, 1);
        host.Scene.Prefs.SetInt("AUDIO", 0);
        GameEntry.BuildScene(host.Scene);
        var player = new AutoPlayer(host.Scene);
        var adverts = host.Scene.FindObjectOfType<AdvertPresenter>(includeInactive: true)!;
        var cards = 0;
        var wasUp = false;
        // three games take some seven minutes of play; twenty give every chance
        for (var frame = 0; frame < 20 * 60 * 60 && player.Games < 4; frame++)
        {
            player.BeforeFrame();
            host.Step();
            var up = adverts.CurrentAd != null;
            if (up && !wasUp) cards++;
            wasUp = up;
        }
        Assert.True(cards > 0, "no advert card came up in three games");
        Assert.True(player.Games >= 4, $"only {player.Games} games started, board {GamePlayManager.Instance.State}, card up {adverts.CurrentAd != null}");
        Assert.Null(adverts.CurrentAd);
    }
}
