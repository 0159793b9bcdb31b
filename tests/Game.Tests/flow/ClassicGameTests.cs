/*
 * Plays two whole classic games through the pointer, from the home window to the results. The
 * first pays coins for two continues, then compares the results window, the coins in memory and
 * the saved file, and restarts. The second continues once by a rewarded video, is offered a coin
 * continue at the next loss and declines it. Both rely on FlowRig.PlayUntilLost, which returns at
 * a continue offer or at game over, so each test then checks which of the two it got.
 */
using System.Globalization;
using System.Text.Json;
using Quillbrook.Tests.ads;
using Quillbrook.Ads;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

public class ClassicGameTests
{
    /// <summary>
    /// Reads values.KEY.int from the parsed preference file. GetProperty throws when the key is
    /// missing, so a value that was never written fails the test instead of passing as 0.
    /// </summary>
    static int Stored(JsonElement values, string key) => values.GetProperty(key).GetProperty("int").GetInt32();

    [Fact]
    public void A_classic_game_with_two_paid_continues_ends_on_the_results_and_is_saved()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillbrook-classic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // an earlier launch left the player 400 coins and the tutorial done
            using (var first = new FlowRig(dir))
            {
                first.PastLoading();
                first.Data.CompleteCourse();
                // Set through the preference store and saved before this launch ends, so the next
                // rig has to load the 400 coins from disk.
                first.Host.Scene.Prefs.SetInt("MONEY", 400);
                first.Host.Scene.Prefs.Save();
            }

            // Declared inside the try, so the rig is disposed before the finally block deletes its
            // folder.
            using var rig = new FlowRig(dir);
            rig.PastLoading();
            // no video to be had: both continues are paid
            AdNetworksManager.instance!.isBlockLoading = true;
            var ui = rig.UI;
            Assert.Equal(400, rig.Data.Money);
            // The field has to move down for the game to be lost. FlowRig.Play would set this
            // speed to 0, so the test presses the button itself.
            rig.Data.m_DownSpeed = 6f;
            rig.Press(ui.m_Home!.Transform.Find("Buttons/Play")!.SceneObject);
            Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 600));

            var continueWindow = ui.m_Continue!;
            // The second continue costs more than the first. Together they take 250 of the 400
            // coins, which leaves 150 before the game's own earnings.
            foreach (var price in new[] { 100, 150 })
            {
                rig.PlayUntilLost();
                Assert.True(ui.IsUIState(EUIWindow.Continue), $"no continue offer; state {rig.Board.State}");
                Assert.False(continueWindow.m_ContinueWatch!.ActiveSelf);
                Assert.Equal(price.ToString(CultureInfo.InvariantCulture), continueWindow.m_ContinueCoinText!.Value);
                rig.Press(continueWindow.m_ContinueCoin);
                Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 900));
            }

            rig.PlayUntilLost();
            // The third loss brings no offer and goes straight to the results.
            Assert.False(ui.IsUIState(EUIWindow.Continue));
            Assert.True(ui.IsUIState(EUIWindow.GameOver));
            var score = rig.Board.Score;
            var earned = rig.Board.GetMoney;
            Assert.True(score > 0);
            var results = ui.m_GameOver!;
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), results.m_Score!.Value);
            // The folder held no earlier best, so this game's score is also the best.
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), results.m_MaxScore!.Value);
            Assert.Equal("+" + earned.ToString(CultureInfo.InvariantCulture), results.m_GetMoney!.Value);
            // With 30 coins earned, for example, the player ends with 400 - 250 + 30 = 180.
            Assert.Equal(400 - 250 + earned, rig.Data.Money);
            Assert.Equal((400 - 250 + earned).ToString(CultureInfo.InvariantCulture), results.MoneyText!.Value);

            // the game over wrote its batch (on a worker): read the file as the next launch would
            rig.Host.Scene.Prefs.WaitForWrites();
            // Parsed as plain JSON, not through PreferenceStore, so the layout of the file is
            // checked as well as its values.
            using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))))
            {
                var values = doc.RootElement.GetProperty("values");
                Assert.Equal(400 - 250 + earned, Stored(values, "MONEY"));
                Assert.Equal(score, Stored(values, "MAXSCORE"));
                // The running score is cleared while MAXSCORE keeps the result, and the zeros
                // below leave no game to resume.
                Assert.Equal(0, Stored(values, "SCORE"));
                Assert.Equal(0, Stored(values, "BRICKCOUNT"));
                Assert.Equal(0, Stored(values, "COINTIME"));
                Assert.Equal(0, Stored(values, "BOOLCONTINUEGAME"));
                Assert.Equal(rig.Data.Today(), Stored(values, "DAY"));
                // a game continued is not counted among the day's plain games, nor towards the rating
                Assert.Equal(0, Stored(values, "NORMALMAXGAMETIMES"));
                Assert.Equal(0, Stored(values, "GRADETIMERNEW"));
                Assert.Equal(0, Stored(values, "WATCHCOINVIDEOTIMES"));
            }

            rig.Settle();
            rig.Press(results.m_Restart!.SceneObject);
            Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 600));
            Assert.False(ui.IsUIState(EUIWindow.GameOver));
            Assert.Equal(0, rig.Board.Score);
            // The restart must also reset the count of continues, or the new game would begin with
            // some already used.
            Assert.Equal(0, rig.Board.ContinueGameTime);
            Assert.All(rig.Board.BricksDic.Values, c => Assert.Empty(c));
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that the clean-up does not hide
            // the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void A_classic_game_continued_by_a_watched_video_plays_on_to_a_second_loss_and_the_results()
    {
        // the first interstitial is an hour away, so the only card in this game is the player's video
        using var rig = new FlowRig(settings: ("ads.first_interstitial_seconds", "3600"));
        rig.PastLoading();
        rig.Data.CompleteCourse();
        rig.Data.m_Money = 0;
        // The video has to be ready before the loss, because the first offer is expected to show
        // the watch button.
        Adverts.UntilVideoLoaded(rig.Host);
        var ui = rig.UI;
        rig.Data.m_DownSpeed = 6f;
        rig.Press(ui.m_Home!.Transform.Find("Buttons/Play")!.SceneObject);
        Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 600));

        rig.PlayUntilLost();
        var offer = ui.m_Continue!;
        Assert.True(ui.IsUIState(EUIWindow.Continue), $"no continue offer; state {rig.Board.State}");
        Assert.False(offer.m_ContinueCoin!.ActiveSelf);
        // Score and coins are noted before the video, so that the checks after it show it changed
        // neither.
        var scoreAtLoss = rig.Board.Score;
        var coinsAtLoss = rig.Data.Money;
        rig.Press(offer.m_ContinueWatch);
        Adverts.WatchToEnd(rig.Host);
        Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 900), $"the game never went on; state {rig.Board.State}");
        Assert.False(ui.IsUIState(EUIWindow.Continue));
        Assert.Equal(1, rig.Board.ContinueGameTime);
        Assert.Equal(scoreAtLoss, rig.Board.Score);
        // the video paid for it: no coins were taken
        Assert.Equal(coinsAtLoss, rig.Data.Money);
        // Once the video is over, the flow must have cleared its advert flag and its note of which
        // video was showing.
        Assert.False(rig.Flow.m_ShowAd);
        Assert.Equal(Monetisation.GAEvent.EAdName.unknow, rig.Flow.m_showVideoType);

        rig.PlayUntilLost();
        // one continue is used: the second offer is for coins only, and the player declines it
        Assert.True(ui.IsUIState(EUIWindow.Continue), $"no second continue offer; state {rig.Board.State}");
        Assert.False(offer.m_ContinueWatch!.ActiveSelf);
        // The price is still the first one although this is the second continue: the one paid for
        // by video does not raise it.
        Assert.Equal(ContinuePanel.FirstCoinPrice.ToString(CultureInfo.InvariantCulture), offer.m_ContinueCoinText!.Value);
        rig.Press(offer, "NoThanks");
        Assert.True(rig.Host.StepUntil(() => ui.IsUIState(EUIWindow.GameOver), 600), "no results");
        rig.Settle();
        Assert.False(ui.IsUIState(EUIWindow.Continue));
        var score = rig.Board.Score;
        // The game went on from the score at the loss, so the final score can equal it but not
        // fall below it.
        Assert.True(score >= scoreAtLoss);
        var results = ui.m_GameOver!;
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), results.m_Score!.Value);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), results.m_MaxScore!.Value);
        Assert.Equal("+" + rig.Board.GetMoney.ToString(CultureInfo.InvariantCulture), results.m_GetMoney!.Value);
        Assert.Equal(rig.Data.Money.ToString(CultureInfo.InvariantCulture), results.MoneyText!.Value);
        // The log must show exactly one rewarded video closed in the whole game.
        Assert.Equal(1, rig.Count("### [ADS]: rewarded rewarded: _Closed!"));
    }
}
