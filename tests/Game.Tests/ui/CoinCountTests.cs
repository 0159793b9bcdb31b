/*
 * Checks the coin counter that counts up after a gain and the coin images that fly to it.
 * ShowGameOverMoneyAnim starts both, and m_isNumAnim stays true while the number is moving. The
 * balance in rig.Data changes at once and the text catches up, so tests set the balance first and
 * start the animation after. The counter that moves belongs to the window in front: home, the coin
 * shop or the results.
 */
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Authoring.Windows;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

public class CoinCountTests
{
    /// <summary>
    /// Gives back the distinct values the counter showed, in order. The rig goes out to the caller,
    /// who has to dispose of it.
    /// </summary>
    static List<int> Run(int from, int gain, out HudRig rig)
    {
        rig = new HudRig();
        // no coin window open: the results window's counter counts, even hidden
        rig.UI.CloseCurrentPanel(null, 0);
        rig.Settle();
        var counter = rig.Results.MoneyText!;
        // The text holds the old amount while the balance below already holds the new one; the
        // count runs from one to the other.
        counter.Value = from.ToString(CultureInfo.InvariantCulture);
        rig.Data.m_Money = from + gain;
        rig.UI.ShowGameOverMoneyAnim(gain);
        var seen = new List<int>();
        while (rig.UI.m_isNumAnim)
        {
            var v = int.Parse(counter.Value, CultureInfo.InvariantCulture);
            // A value that stays for several frames is recorded once, so the list does not depend
            // on how many frames a step takes.
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
            rig.Host.Step();
            Assert.True(rig.Host.Clock.Time < 60, "the count never ended");
        }
        // The last value can be written in the same frame that clears m_isNumAnim, after the
        // loop's last reading.
        var end = int.Parse(counter.Value, CultureInfo.InvariantCulture);
        if (seen.Count == 0 || seen[^1] != end) seen.Add(end);
        return seen;
    }

    /// <summary>
    /// Each row holds the starting amount, the gain and the values expected. The step is a
    /// twentieth of the gain in whole coins, but at least 1 and at most 1000: a gain of 10 gives 0,
    /// raised to 1.
    /// </summary>
    public static IEnumerable<object[]> Counts()
    {
        yield return [0, 10, Enumerable.Range(1, 10).ToArray()];
        // 550 / 20 gives 27. Twenty steps reach only 540, so a 21st shows 567 before the balance
        // of 550 is written.
        yield return [0, 550, Enumerable.Range(1, 21).Select(i => i * 27).Append(550).ToArray()];
        // A twentieth would be 10000, cut to 1000. After 100 steps the counter stands at 100000
        // and then jumps to the balance.
        yield return [0, 200000, Enumerable.Range(1, 100).Select(i => i * 1000).Append(200000).ToArray()];
        yield return [40, 5, new[] { 41, 42, 43, 44, 45 }];
        // already at or above the balance: straight to the balance, never down
        yield return [900, -100, new[] { 800 }];
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_counter_counts_up_in_twentieths_of_the_gain(int from, int gain, int[] expected)
    {
        var seen = Run(from, gain, out var rig);
        using (rig)
        {
            // the first value written is the first step; what showed before it is dropped
            if (seen.Count > 0 && seen[0] == from && expected[0] != from) seen.RemoveAt(0);
            Assert.Equal(expected, seen);
        }
    }

    [Fact]
    public void A_tap_shows_the_balance_at_once_and_the_coins_still_land_with_their_sound()
    {
        using var rig = new HudRig();
        // The refresh puts 0 in the home counter; raising the balance afterwards without a refresh
        // leaves the count a distance to cover.
        rig.Data.m_Money = 0;
        rig.UI.RefreshCurrentPanel();
        rig.Data.m_Money = 550;
        var moneyClip = AudioManager.Instance.m_Money;
        var before = rig.Board.Sound.Played.Count(p => p.Clip == moneyClip);
        rig.UI.ShowGameOverMoneyAnim(550);
        // Six frames start the count without finishing it, so the tap has something to cut short.
        rig.Host.Step(6);
        var home = rig.UI.m_Home!.MoneyText!;
        Assert.NotEqual("550", home.Value);
        // a tap on an empty spot of the home window
        rig.Host.Tap(new Vector2(300, 250));
        Assert.False(rig.UI.m_isNumAnim);
        Assert.Equal("550", home.Value);

        var coins = rig.UI.m_CoinImage!.Transform;
        Assert.True(coins.Children.Any(c => c.SceneObject.ActiveSelf), "the coins stopped with the count");
        rig.Host.StepSeconds(1.6);
        Assert.All(coins.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        // One sound for each flying coin, less those played before the animation.
        Assert.Equal(HudSceneBuilder.FlyingCoins, rig.Board.Sound.Played.Count(p => p.Clip == moneyClip) - before);
        Assert.Equal("550", home.Value);
    }

    [Fact]
    public void Coins_leave_a_tenth_of_a_second_apart_and_land_on_the_coin_shop_counter_over_home()
    {
        using var rig = new HudRig();
        rig.UI.OpenPurchasePanel(null, 0);
        rig.Settle();
        rig.Data.m_Money += 100;
        rig.UI.ShowGameOverMoneyAnim(100);
        var coins = rig.UI.m_CoinImage!.Transform;
        var target = rig.UI.m_Purchase!.GetCoinPos();
        var start = coins.Position;
        // after 0.25 s the first three are under way, the last two still wait at the start
        rig.Host.StepSeconds(0.25);
        var moved = coins.Children.Select(c => Vector3.Distance(c.Position, start) > 0.01f).ToArray();
        // Coins leave at 0, 0.1, 0.2, 0.3 and 0.4 s, so at 0.25 s three have moved.
        Assert.Equal(new[] { true, true, true, false, false }, moved);
        rig.Host.StepSeconds(0.9);
        Assert.False(coins.GetChild(0).SceneObject.ActiveSelf);
        // At 1.15 s the first coin has landed and is hidden, while the last, which left at 0.4 s,
        // has come closer to the shop's counter.
        Assert.True(Vector3.Distance(coins.GetChild(4).Position, target) < Vector3.Distance(start, target));
        rig.Host.StepUntil(() => !rig.UI.m_isNumAnim, 300);
        Assert.Equal(rig.Data.Money.ToString(CultureInfo.InvariantCulture), rig.UI.m_Purchase.MoneyText!.Value);
        // the home window under it is refreshed at the end
        Assert.Equal(rig.Data.Money.ToString(CultureInfo.InvariantCulture), rig.UI.m_Home!.MoneyText!.Value);
    }

    [Fact]
    public void A_watched_coin_video_adds_25_counts_the_video_and_flies_the_coins()
    {
        using var rig = new HudRig();
        var money = rig.Data.Money;
        GameManager.Instance.RewardVideoGetMoney(true);
        Assert.True(rig.UI.m_isNumAnim);
        rig.Host.StepUntil(() => !rig.UI.m_isNumAnim, 300);
        Assert.Equal(money + 25, rig.Data.Money);
        Assert.Equal(1, rig.Data.WatchCoinVideoTimes);
        Assert.Equal((money + 25).ToString(CultureInfo.InvariantCulture), rig.UI.m_Home!.MoneyText!.Value);
    }

    [Fact]
    public void Doubling_the_coins_of_a_game_adds_them_again_and_counts_up_on_the_results_window()
    {
        using var rig = new HudRig();
        rig.Data.m_Money = 1000;
        rig.Board.Start("2|4|8|16|32");
        rig.Play.GetMoney = 30;
        // With the continues set as used, the loss leads straight to the results and not to an
        // offer.
        rig.Play.m_ContinueGame = 2;
        rig.LoseNow();
        Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
        Assert.Equal("+30", rig.Results.m_GetMoney!.Value);
        rig.Data.DoubleMoney();
        Assert.True(rig.UI.m_isNumAnim);
        rig.Host.StepUntil(() => !rig.UI.m_isNumAnim, 300);
        // The 30 earned was set by hand and is not in the 1000, so doubling adds it once, giving
        // 1030, while the label shows both shares as +60.
        Assert.Equal(1030, rig.Data.Money);
        Assert.Equal("1030", rig.Results.MoneyText!.Value);
        Assert.Equal("+60", rig.Results.m_GetMoney!.Value);
    }
}
