using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillbrook.Engine;
using Quillbrook.Ads;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

public class ClassicGameTests
{
    static void Press(FlowRig rig, SceneObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"{button.Name} is not on screen");
        var p = button.Transform.Position;
        rig.Host.Tap(new Vector2(p.X, p.Y));
    }

    /// Shoots into the middle column, through the pointer, until the game is lost.
    static void PlayUntilLost(FlowRig rig)
    {
        var board = rig.Board;
        for (var shot = 0; shot < 300; shot++)
        {
            Assert.True(rig.Host.StepUntil(() => board.State is GamePlayManager.GameState.StartWait or GamePlayManager.GameState.Handle
                or GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.GameOver, 1200), $"stuck in {board.State}");
            if (board.State is GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.GameOver) break;
            rig.Host.Tap(new Vector2(0, -400));
        }
        rig.Settle();
    }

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
                first.Host.Scene.Prefs.SetInt("MONEY", 400);
                first.Host.Scene.Prefs.Save();
            }

            using var rig = new FlowRig(dir);
            rig.PastLoading();
            // no video to be had: both continues are paid
            AdNetworksManager.instance!.isBlockLoading = true;
            var ui = rig.UI;
            Assert.Equal(400, rig.Data.Money);
            rig.Data.m_DownSpeed = 6f;
            Press(rig, ui.m_Home!.Transform.Find("Buttons/Play")!.SceneObject);
            Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 600));

            var continueWindow = ui.m_Continue!;
            foreach (var price in new[] { 100, 150 })
            {
                PlayUntilLost(rig);
                Assert.True(ui.IsUIState(EUIWindow.Continue), $"no continue offer; state {rig.Board.State}");
                Assert.False(continueWindow.m_ContinueWatch!.ActiveSelf);
                Assert.Equal(price.ToString(CultureInfo.InvariantCulture), continueWindow.m_ContinueCoinText!.Value);
                Press(rig, continueWindow.m_ContinueCoin);
                Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 900));
            }

            PlayUntilLost(rig);
            Assert.False(ui.IsUIState(EUIWindow.Continue));
            Assert.True(ui.IsUIState(EUIWindow.GameOver));
            var score = rig.Board.Score;
            var earned = rig.Board.GetMoney;
            Assert.True(score > 0);
            var results = ui.m_GameOver!;
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), results.m_Score!.Value);
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), results.m_MaxScore!.Value);
            Assert.Equal("+" + earned.ToString(CultureInfo.InvariantCulture), results.m_GetMoney!.Value);
            Assert.Equal(400 - 250 + earned, rig.Data.Money);
            Assert.Equal((400 - 250 + earned).ToString(CultureInfo.InvariantCulture), results.MoneyText!.Value);

            // the game over wrote its batch: read the file as the next launch would
            using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))))
            {
                var values = doc.RootElement.GetProperty("values");
                Assert.Equal(400 - 250 + earned, Stored(values, "MONEY"));
                Assert.Equal(score, Stored(values, "MAXSCORE"));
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
            Press(rig, results.m_Restart!.SceneObject);
            Assert.True(rig.Host.StepUntil(() => rig.Board.State == GamePlayManager.GameState.StartWait, 600));
            Assert.False(ui.IsUIState(EUIWindow.GameOver));
            Assert.Equal(0, rig.Board.Score);
            Assert.Equal(0, rig.Board.ContinueGameTime);
            Assert.All(rig.Board.BricksDic.Values, c => Assert.Empty(c));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
