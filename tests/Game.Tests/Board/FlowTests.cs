/*
 * Plays whole stretches of a game through BoardRig: the sliding field, losing and continuing, game
 * over, the interstitial delay, merge counters, the speed banner, the coin and seeded shot values.
 * A test sets up a board from text, fires with Shoot or forces a loss with LoseNow, steps frames,
 * and then reads the play manager, the saved data and the log. In the board text, bars separate
 * columns and commas separate bricks from the top down. Waits on a game state carry a frame limit,
 * so a stuck game fails instead of hanging.
 */
using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

public class FlowTests
{
    /// <summary>
    /// A landing takes hit off the slide, and a merge takes off combine times a factor that is 6
    /// for a 64. The merge rows set hit to 0 to isolate that part: 100 - 36 leaves 64, while 20 -
    /// 36 stops at 0.
    /// </summary>
    [Theory]
    [InlineData("||||", 2, 2, 5f, 12f, 6f, 0f)]        // a landing never takes the slide below 0
    [InlineData("||||", 2, 2, 30f, 12f, 6f, 18f)]
    [InlineData("||32||", 2, 32, 100f, 0f, 6f, 64f)]   // a merge to 64 wins back 6 x 6
    [InlineData("||32||", 2, 32, 20f, 0f, 6f, 0f)]
    public void Landings_and_merges_push_the_field_back(string board, int column, int value, float down, float hit, float combine, float after)
    {
        using var rig = new BoardRig();
        rig.Data.m_HitValue = hit;
        rig.Data.m_CombineValue = combine;
        rig.Start(board, down);
        rig.Shoot(column, value);
        Assert.Equal(after, rig.Play.DownValue, 3);
    }

    [Fact]
    public void The_field_slides_down_while_waiting_for_a_shot()
    {
        using var rig = new BoardRig();
        rig.Start("||2||");
        rig.Data.m_DownSpeed = 2.4f;
        // A 4 in column 0 touches nothing equal, so no merge pushes the field back while the slide
        // is measured.
        rig.Shoot(0, 4);
        rig.Host.StepSeconds(1.0);
        // 6 x 2.4 units a second; the root follows the whole units, smoothed per frame
        Assert.InRange(rig.Play.DownValue, 14f, 16f);
        // The root moves down, hence the negative range; it is wider than the one above because
        // the smoothed root trails DownValue.
        Assert.InRange(rig.Play.m_ContentRoot!.LocalPosition.Y, -16f, -10f);
    }

    [Fact]
    public void A_continue_keeps_the_top_three_bricks_of_each_column_and_puts_the_board_back()
    {
        using var rig = new BoardRig();
        rig.Start("2,4,8,16,32|64,128|2,4,8,16|||");
        rig.LoseNow();
        Assert.Equal(GamePlayManager.GameState.ContinueWait, rig.Play.State);
        Assert.True(GameUIManager.Instance.IsUIState(EUIWindow.Continue));

        GameManager.Instance.ContinueGame();
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 600));
        // Bricks are listed from the top, so the cut drops 16 and 32 from the first column and 16
        // from the third, while the column of two stays whole.
        Assert.Equal("2,4,8|64,128|2,4,8||", rig.Board);
        Assert.Equal(0f, rig.Play.m_ContentRoot!.LocalPosition.Y);
        Assert.Equal(0f, rig.Play.DownValue);
        Assert.Equal(1, rig.Play.ContinueGameTime);
        rig.Host.Step(40);
        // 3 + 2 + 3 bricks are kept. The extra frames give the removed ones time to leave the
        // scene, which the board text alone would not reveal.
        Assert.Equal(8, BricksFactoryManager.Instance.GetComponentsInChildren<Brick>().Count);
    }

    [Fact]
    public void The_third_loss_ends_the_game_without_a_continue_offer_and_a_press_starts_anew()
    {
        using var rig = new BoardRig();
        rig.Start("2|4|8|16|32");
        // Both rounds must return to StartWait before the next loss, because the continue's clear
        // runs over several frames.
        for (var loss = 1; loss <= 2; loss++)
        {
            rig.LoseNow();
            Assert.Equal(GamePlayManager.GameState.ContinueWait, rig.Play.State);
            GameManager.Instance.ContinueGame();
            Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 600));
        }
        // The score is set directly, as no merge has happened; the loss must then carry it into
        // the saved best.
        rig.Play.m_Score = 40;
        rig.LoseNow();
        Assert.Equal(GamePlayManager.GameState.GameOver, rig.Play.State);
        Assert.Equal(40, rig.Data.MaxScore);

        // The window must have finished its opening animation as well as being open before restart
        // is pressed.
        Assert.True(rig.Host.StepUntil(() => GameUIManager.Instance.IsUIState(EUIWindow.GameOver) && !GameUIManager.Instance.m_GameOver!.Tweener));
        GameUIManager.Instance.m_GameOver!.OnClickRestart();
        Assert.True(rig.Host.StepUntil(() => rig.Play.State == GamePlayManager.GameState.StartWait, 600));
        Assert.Equal("||||", rig.Board);
        Assert.Equal(0, rig.Play.ContinueGameTime);
        Assert.False(GameUIManager.Instance.UIState());
    }

    [Fact]
    public void Two_merge_passes_half_a_second_apart_ask_for_one_interstitial_a_second_after_the_last()
    {
        using var rig = new BoardRig();
        rig.Start("||8,4||");
        rig.Shoot(2, 4);
        // Two seconds leaves room for the one-second delay to run out after the last merge, and
        // for a wrongly kept first request to show up as a second line.
        rig.Host.StepSeconds(2);
        var merges = rig.Logs.Where(l => l.line == "MERGE").Select(l => l.time).ToList();
        var asks = rig.Logs.Where(l => l.line == "### [ADS]: Show Interstitial ...").Select(l => l.time).ToList();
        Assert.Equal(2, merges.Count);
        // The passes must be less than a second apart, or the first request would fall due before
        // the second merge could replace it.
        Assert.InRange(merges[1] - merges[0], 0.3, 0.99);
        var ask = Assert.Single(asks);
        // The lower bound forgives floating-point rounding, the upper one allows a frame and a
        // half of lateness.
        Assert.InRange(ask - merges[1], 1.0 - 1e-6, 1.0 + 1.5 / 60);
    }

    [Fact]
    public void Every_fifth_merge_pass_counts_and_reports()
    {
        using var rig = new BoardRig();
        rig.Start();
        // The counter is compared with its starting value, so the test does not depend on it
        // beginning at zero.
        var before = rig.Play._mergeCounter;
        for (var i = 0; i < 5; i++)
        {
            // values far apart, so each pair merges once and nothing else
            rig.Shoot(i, 2 << (2 * i));
            // The pairs are 2, 8, 32, 128 and 512, becoming 4, 16, 64, 256 and 1024, so no two
            // neighbouring columns ever match.
            rig.Shoot(i, 2 << (2 * i));
        }
        Assert.Equal(before + 5, rig.Play._mergeCounter);
        // Integer division counts the multiples of five passed on the way: from 3 to 8 it gives 1
        // - 0 = 1.
        var fives = (before + 5) / 5 - before / 5;
        Assert.Equal(fives, rig.Host.Scene.Prefs.GetInt("_fivecount"));
        Assert.Equal(fives, rig.Count("Analytics [appspot-stats-sender]: SCORE 0 MULT 1"));
    }

    [Fact]
    public void The_first_speed_milestone_shows_once_per_game()
    {
        using var rig = new BoardRig();
        rig.Start("1024||||");
        var banner = GameUIManager.Instance.m_Achievement!;
        rig.Shoot(1, 1024);
        Assert.Equal("|2048|||", rig.Board);
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.Equal(Localization.instance.GetLable("SPEEDLEVELUP"), banner.m_textTip!.Value);
        Assert.True(rig.Host.StepUntil(() => !banner.SceneObject.ActiveSelf, 600));

        // The second 2048 is made in column 4, away from the one in column 1, so the two cannot
        // merge and the milestone value is simply reached again.
        rig.Shoot(3, 1024);
        rig.Shoot(4, 1024);
        Assert.Equal("|2048|||2048", rig.Board);
        Assert.False(banner.SceneObject.ActiveSelf);
        Assert.Equal(1, rig.Data.IsOpenAchieve);
    }

    [Fact]
    public void A_coin_comes_after_fifteen_merges_and_a_shot_into_its_column_collects_it()
    {
        using var rig = new BoardRig();
        rig.Start("2,4||||");
        rig.Play.m_CombineTimes = 15;
        // An 8 beside 2 and 4 merges with nothing, so the landing alone brings out the coin.
        rig.Shoot(1, 8);
        var coin = MoneyManager.Instance;
        Assert.True(coin.State);
        Assert.True(coin.m_Money!.ActiveSelf);
        var column = coin.Array;
        // The coin sits in the first free row of its column, exactly where the next shot there
        // lands.
        Assert.Equal(rig.Play.BricksDic[column].Count, coin.Index);

        // 64 matches nothing on the board, so the brick stays in the coin's row instead of merging
        // away.
        rig.Shoot(column, 64);
        Assert.False(coin.State);
        Assert.False(coin.m_Money.ActiveSelf);
        Assert.Equal(1, rig.Data.Money);
        Assert.Equal(1, rig.Play.GetMoney);
        Assert.Equal(0, rig.Play.m_CombineTimes);
        Assert.Contains(rig.Sound.Played, p => p.Clip == AudioManager.Instance.m_Money);
    }

    [Fact]
    public void With_every_column_over_six_bricks_no_coin_is_placed_this_time()
    {
        using var rig = new BoardRig();
        // odd powers only, so nothing but the shot merges
        var columns = new List<string>();
        // Row r of column a holds 2 to the power 1 + 2 × ((r + a) % 6). Column 0 reads 2, 8, 32,
        // 128, 512, 2048, 2, and each further column is shifted by one, so touching bricks differ.
        for (var a = 0; a < 5; a++)
            columns.Add(string.Join(",", Enumerable.Range(0, 7).Select(r => (1 << (1 + 2 * ((r + a) % 6))).ToString(CultureInfo.InvariantCulture))));
        rig.Start(string.Join("|", columns));
        rig.Play.m_CombineTimes = 15;
        var bottom = rig.Play.BricksDic[0][6].m_Number;
        // The shot 2 joins the bottom 2 into a 4, which lies between 2048 above and 8 to the
        // right. The column is back at seven bricks, so none has room for the coin.
        rig.Shoot(0, bottom);
        Assert.Equal(GamePlayManager.GameState.Handle, rig.Play.State);
        Assert.Equal(7, rig.Play.BricksDic[0].Count);
        Assert.False(MoneyManager.Instance.State);
    }

    [Fact]
    public void A_seed_replays_the_same_shot_values()
    {
        static List<int> Draw(int seed)
        {
            using var rig = new BoardRig(seed);
            rig.Start();
            // ToList draws the values at once, while the rig is still alive; a lazy sequence would
            // run after its disposal.
            return Enumerable.Range(0, 20).Select(_ => rig.Play.NextValue()).ToList();
        }
        Assert.Equal(Draw(11), Draw(11));
        Assert.NotEqual(Draw(11), Draw(12));
        Assert.All(Draw(11), v => Assert.Contains(v, new[] { 2, 4, 8, 16, 32, 64 }));
    }
}
