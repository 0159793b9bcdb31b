/*
 * Checks the offer to continue that follows a lost game: which button it shows, its price, the
 * balance, the countdown and each way out. A test sets adverts, coins and video, starts a fixed
 * board and calls LoseNow, which brings up the offer or, once the continues are spent, the
 * results. After a continue, UntilPlaying has to run before the next loss, as the heart animation
 * comes first. Declining, running out of time or having too few coins ends in the GameOver state
 * with the results window.
 */
using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Tests.ads;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

public class ContinueOfferTests
{
    public enum First { None, Watched, Paid }

    // adverts on/off, video loaded at the first and at the second loss, how the first continue was
    // taken (None: look at the first offer), and the offer then: null = the watch button alone
    [Theory]
    [InlineData(true, true, First.None, false, null)]
    [InlineData(true, true, First.Watched, true, 100)]
    [InlineData(true, false, First.Paid, true, 150)]
    [InlineData(true, false, First.None, false, 100)]
    [InlineData(true, false, First.Paid, false, 150)]
    [InlineData(false, false, First.None, false, null)]
    [InlineData(false, true, First.None, false, null)]
    [InlineData(false, false, First.Watched, false, 100)]
    [InlineData(false, true, First.Watched, true, 100)]
    public void The_offer_follows_adverts_video_and_the_first_continue(bool ads, bool loadedFirst, First first, bool loadedSecond, int? price)
    {
        // Together the rows say this: the first offer is the watch button if adverts are off or a
        // video is loaded, otherwise coins for 100. The second is for coins, loaded or not, and
        // its price follows paid continues only: 100 after a watched one, 150 after a paid one.
        using var rig = new HudRig(loadedFirst);
        rig.Data.m_AD = ads;
        rig.Data.m_Money = 1000;
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        Assert.True(rig.UI.IsUIState(EUIWindow.Continue));

        if (first != First.None)
        {
            if (first == First.Paid) rig.Press(rig.Continue.m_ContinueCoin);
            else
            {
                // With adverts off the same button continues without a video, so there is nothing
                // to watch to its end.
                rig.Press(rig.Continue.m_ContinueWatch);
                // the video plays to its end and the flow continues the game
                if (ads) Adverts.WatchToEnd(rig.Host);
            }
            rig.UntilPlaying();
            // Set between the two losses, so that the second offer meets its own video state and
            // not the first one's.
            rig.VideoLoaded = loadedSecond;
            rig.LoseNow();
            Assert.True(rig.UI.IsUIState(EUIWindow.Continue));
        }

        var c = rig.Continue;
        // The two buttons exclude each other: a null price means watch alone, a number means coins
        // alone.
        Assert.Equal(price == null, rig.Shown(c.m_ContinueWatch));
        Assert.Equal(price != null, rig.Shown(c.m_ContinueCoin));
        if (price != null) Assert.Equal(price.Value.ToString(CultureInfo.InvariantCulture), c.m_ContinueCoinText!.Value);
        // one heart per continue still to be had
        Assert.Equal(first == First.None, rig.Shown(c.m_heart1!.SceneObject));
        // The second heart is still there at either offer, because one continue remains even after
        // the first is taken.
        Assert.True(rig.Shown(c.m_heart2!.SceneObject));
    }

    [Fact]
    public void Two_paid_continues_cost_100_then_150_and_a_third_loss_goes_to_the_results()
    {
        using var rig = new HudRig();
        rig.Data.m_Money = 300;
        rig.Board.Start("2|4|8|16|32");
        // From 300 coins, 100 leaves 200 and then 150 leaves 50.
        foreach (var (price, left) in new[] { (100, 200), (150, 50) })
        {
            rig.LoseNow();
            Assert.Equal(price.ToString(CultureInfo.InvariantCulture), rig.Continue.m_ContinueCoinText!.Value);
            rig.Press(rig.Continue.m_ContinueCoin);
            Assert.Equal(left, rig.Data.Money);
            rig.UntilPlaying();
        }
        rig.LoseNow();
        // The 50 coins left are not what withholds the offer, which does open for a player with
        // 99; two continues are the limit.
        Assert.False(rig.UI.IsUIState(EUIWindow.Continue));
        Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
        Assert.Equal(50, rig.Data.Money);
    }

    [Theory]
    // the watch offer and the coin offer both show what the player has
    [InlineData(true, 40)]
    [InlineData(false, 250)]
    public void The_offer_shows_the_coin_balance_and_follows_it_while_open(bool videoLoaded, int money)
    {
        using var rig = new HudRig(videoLoaded);
        rig.Data.m_Money = money;
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        var c = rig.Continue;
        var balance = c.MoneyText!;
        Assert.True(balance.SceneObject.ActiveInHierarchy);
        Assert.Equal(money.ToString(CultureInfo.InvariantCulture), balance.Value);
        Assert.Equal(videoLoaded, rig.Shown(c.m_ContinueWatch));

        // coins that arrive while the offer is open (a purchase, say) show at once
        rig.Data.AddMoney(500);
        rig.Host.Step();
        Assert.Equal((money + 500).ToString(CultureInfo.InvariantCulture), balance.Value);
        // The watch row stops here, having no coin button to press.
        if (videoLoaded) return;

        // paying shows what is left
        rig.Press(c.m_ContinueCoin);
        // 500 arrived and 100 was paid: 250 becomes 750 and then 650.
        Assert.Equal(money + 400, rig.Data.Money);
        Assert.Equal((money + 400).ToString(CultureInfo.InvariantCulture), balance.Value);
    }

    [Theory]
    [InlineData(SkinType.DAY)]
    [InlineData(SkinType.NIGHT)]
    [InlineData(SkinType.Crystal)]
    public void The_balance_wears_the_skin_in_use(SkinType skin)
    {
        using var rig = new HudRig();
        rig.Data.m_SkinListState[skin] = true;
        GameManager.Instance.UseSkin(skin, true);
        rig.Settle();
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        // The text's parent holds the whole counter, so the images below include those drawn
        // around the number.
        var counter = rig.Continue.MoneyText!.Transform.Parent!;
        var assets = rig.Host.Scene.Assets;
        // Each image has to hold the very sprite stored under this skin's path for its name; one
        // left over from another skin fails. Inactive images are checked as well.
        foreach (var image in counter.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
            Assert.Same(assets.Get<Sprite>(SkinInfo.SpritePath(skin, image.Sprite!.Name)), image.Sprite);
    }

    [Fact]
    public void The_countdown_reads_4_3_2_1_0_hurries_below_2_s_fills_the_ring_and_ends_the_game()
    {
        using var rig = new HudRig();
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        var c = rig.Continue;
        var shown = new List<string>();
        var hurryTooEarly = false;
        var lastFill = 0f;
        while (rig.UI.IsUIState(EUIWindow.Continue))
        {
            rig.Host.Step();
            // The step may have ended the game and closed the window; leaving here keeps the last
            // readings from the time it was open.
            if (!rig.UI.IsUIState(EUIWindow.Continue) && rig.Play.State == GamePlayManager.GameState.GameOver) break;
            var text = c.m_NumberText!.Value;
            // Each number stays up for many frames and is recorded once.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            // m_Timer runs down and m_ReturnTime is the mark where the hurry image starts. At or
            // above the mark it has to be hidden, and strictly between zero and the mark it has to
            // show; zero itself is left open.
            if (c.m_Timer >= c.m_ReturnTime && rig.Shown(c.m_ReturnTimeImage)) hurryTooEarly = true;
            if (c.m_Timer > 0 && c.m_Timer < c.m_ReturnTime) Assert.True(rig.Shown(c.m_ReturnTimeImage));
            lastFill = c._progressCircle!.FillAmount;
            Assert.True(rig.Host.Clock.Time < 30, "the countdown never ended");
        }
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, shown);
        Assert.False(hurryTooEarly);
        // The ring is compared to three decimals, as its last reading is taken a frame before the
        // window closes.
        Assert.Equal(1f, lastFill, 3);
        rig.Settle();
        Assert.Equal(GamePlayManager.GameState.GameOver, rig.Play.State);
        Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_quick_presses_start_one_heart_animation_and_one_continue(bool coins)
    {
        using var rig = new HudRig();
        rig.Data.m_AD = false; // the watch button continues at once
        rig.Data.m_Money = 1000;
        rig.Board.Start("2|4|8|16|32");
        // Coins are offered here only after a first continue, so that one is spent on the watch
        // button, which leaves the balance at 1000.
        if (coins)
        {
            rig.LoseNow();
            rig.Press(rig.Continue.m_ContinueWatch);
            rig.UntilPlaying();
        }
        rig.LoseNow();
        var button = coins ? rig.Continue.m_ContinueCoin : rig.Continue.m_ContinueWatch;
        var before = rig.Play.ContinueGameTime;
        rig.Press(button);
        // The flag is up from the first press while the heart moves; the second press falls in
        // that time and must have no effect.
        Assert.True(rig.Continue.m_HeartTweener);
        rig.Press(button);
        rig.UntilPlaying();
        // Two more seconds of frames give a wrongly started second continue the time to show in
        // the counts below.
        rig.Host.Step(120);
        Assert.Equal(before + 1, rig.Play.ContinueGameTime);
        // One payment of 100 takes 1000 to 900; a second would show here. The watch button costs
        // nothing.
        Assert.Equal(coins ? 900 : 1000, rig.Data.Money);
        Assert.Equal(coins ? 1 : 0, rig.Data.CoinTime);
        // the moving heart is back in its place, hidden: that continue is used up
        Assert.False(rig.Shown((coins ? rig.Continue.m_heart2 : rig.Continue.m_heart1)!.SceneObject));
    }

    [Fact]
    public void Too_few_coins_ends_the_game_with_the_prompt_and_keeps_the_balance()
    {
        using var rig = new HudRig();
        // One coin short of the first price, 100.
        rig.Data.m_Money = 99;
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        rig.Press(rig.Continue.m_ContinueCoin);
        // The shortage is found before the animation starts, so no heart moves and no continue is
        // counted.
        Assert.False(rig.Continue.m_HeartTweener);
        Assert.True(rig.UI.m_systemPrompt!.ActiveSelf);
        Assert.Equal(Localization.instance.GetLable("GOLDNOTENOUGH", 0), rig.UI.m_PromptText!.Value);
        rig.Settle();
        Assert.Equal(GamePlayManager.GameState.GameOver, rig.Play.State);
        Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
        Assert.Equal(99, rig.Data.Money);
        Assert.Equal(0, rig.Play.ContinueGameTime);
    }

    [Fact]
    public void A_price_that_is_not_a_number_makes_the_coin_button_do_nothing()
    {
        using var rig = new HudRig();
        rig.Data.m_Money = 1000;
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        // The middle character is a capital letter O, so the text does not parse. The button takes
        // its price from this label, which is why changing the text is enough.
        rig.Continue.m_ContinueCoinText!.Value = "1O0";
        rig.Press(rig.Continue.m_ContinueCoin);
        Assert.False(rig.Continue.m_HeartTweener);
        Assert.Equal(1000, rig.Data.Money);
        // Unlike a shortage of coins, an unreadable price leaves the offer open and the game
        // undecided.
        Assert.True(rig.UI.IsUIState(EUIWindow.Continue));
    }

    [Fact]
    public void Declining_ends_the_game_and_the_countdown_stands_still_while_the_board_is_switched_off()
    {
        using var rig = new HudRig();
        rig.Board.Start("2|4|8|16|32");
        rig.LoseNow();
        // Switching off the board component holds the countdown though frames go on; the timer has
        // to be exactly equal two seconds later.
        rig.Play.Enabled = false;
        var timer = rig.Continue.m_Timer;
        rig.Host.StepSeconds(2);
        Assert.Equal(timer, rig.Continue.m_Timer);
        rig.Play.Enabled = true;
        // The countdown picks up again from where it stood; 120 frames are ample for it to lose
        // half a second.
        rig.Host.StepUntil(() => rig.Continue.m_Timer < timer - 0.5f, 120);

        // The button is found by its path in the window, so renaming or moving it there breaks
        // this test.
        rig.Press(rig.UI.m_Continue!.Transform.Find("Panel/NoThanks")!.SceneObject);
        rig.Settle();
        Assert.Equal(GamePlayManager.GameState.GameOver, rig.Play.State);
        Assert.True(rig.UI.IsUIState(EUIWindow.GameOver));
    }
}
