/*
 * Checks the skin store and the coin shop by pressing their real buttons in a ShopRig and then
 * reading wallet, skin state and what the cards show. A test usually sets the coins, opens a
 * window, presses, lets the rig settle and only then looks. The skin tests follow a purchase from
 * the card to the board, or to the coin shop when the coins fall short. The video tests write the
 * player's saved values into a folder before the rig is built on it, so that the game starts with
 * them.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Tests.flow;
using Quillbrook.Authoring.Art;
using Quillbrook.Authoring.Windows;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Tests.monetisation;

/// The skin store's cards and the coin shop's daily videos, pressed where the player sees them.
public class StoreTests
{
    /// <summary>
    /// NIGHT costs 300, so 299 and 300 sit on either side of the limit: one coin short greys the
    /// buy button and hides the red dot, the exact price does neither. Locked rows still expect
    /// STORE_USE, because the label is checked even while its button is hidden.
    /// </summary>
    public static TheoryData<string, SkinType, int, bool, bool, bool, string, bool> Cards => new()
    {
        // case, card, coins, use shown, buy shown, red dot, use label, buy greyed
        { "owned and in use", SkinType.Crop, 0, true, false, false, "STORE_INUSE", false },
        { "owned, another in use", SkinType.DAY, 0, true, false, false, "STORE_USE", false },
        { "locked, one coin short", SkinType.NIGHT, 299, false, true, false, "STORE_USE", true },
        { "locked, exactly affordable", SkinType.NIGHT, 300, false, true, true, "STORE_USE", false },
        { "locked, rich", SkinType.Flat, 5000, false, true, true, "STORE_USE", false },
    };

    /// <summary>
    /// The first argument only names the row in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_shows_what_the_player_can_do_with_its_skin(string _, SkinType type, int coins, bool use, bool buy, bool red, string useLabel, bool greyed)
    {
        using var rig = new ShopRig();
        rig.Data.m_Money = coins;
        // The rows take Crop as the skin in use; with another one in use, the first two would
        // expect the wrong labels.
        Assert.Equal(SkinType.Crop, rig.Data.UseSkinType);
        rig.OpenStore();
        var card = rig.Store.m_SkinList[type];
        Assert.Equal((use, buy, red), (card.m_Use!.ActiveSelf, card.m_Unlock!.ActiveSelf, card.m_Red!.ActiveSelf));
        Assert.Equal(useLabel, card.m_UseLabel!.key);
        // The use button can be pressed exactly when it offers STORE_USE; on the skin already in
        // use it is dead.
        Assert.Equal(useLabel == "STORE_USE", card.m_UseButton!.Interactable);
        var face = (Image)card.m_UnlockButton!.TargetGraphic!;
        // Greying is a change of sprite, so the picture's name is compared. A press on a card the
        // player cannot afford still has work to do: it opens the coin shop.
        Assert.Equal(greyed ? StoreArt.ButtonOff : WindowArt.ButtonPrimary, face.Sprite!.Name);
    }

    [Fact]
    public void The_cards_follow_the_catalogue_and_charge_its_prices()
    {
        using var rig = new ShopRig();
        rig.OpenStore();
        var catalogue = ConfigeManager.Instance.Config;
        var cards = rig.Store.m_SkinRoot!.Transform.Children.Select(c => c.SceneObject.GetComponent<Skin>()!).ToList();
        // Both sequences are compared in order, so a missing, extra or misplaced card fails here
        // before any price is looked at.
        Assert.Equal(catalogue.Select(i => i.Type), cards.Select(c => c.m_Type));
        foreach (var card in cards)
        {
            Assert.Equal(ConfigeManager.Instance.Skin(card.m_Type)!.Price, card.m_SkinPrice);
            Assert.Equal(card.m_SkinPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), card.priceText!.Value);
        }
    }

    [Fact]
    public void A_skin_bought_with_exactly_its_price_is_put_on_the_board_and_the_store_closes()
    {
        using var rig = new ShopRig();
        var price = ConfigeManager.Instance.Skin(SkinType.NIGHT)!.Price;
        // The exact price is the lowest sum that buys; the 0 left afterwards shows that it was
        // charged once and in full.
        rig.Data.m_Money = price;
        rig.OpenStore();
        rig.Press(rig.Store.m_SkinList[SkinType.NIGHT].m_Unlock);
        rig.Settle();
        Assert.Equal(0, rig.Data.Money);
        Assert.True(rig.Data.SkinState(SkinType.NIGHT));
        Assert.Equal(SkinType.NIGHT, rig.Data.UseSkinType);
        Assert.False(rig.Store.UIState);
        // the board's background is NIGHT's own picture now
        var background = rig.Host.Scene.Assets.Get<Sprite>("UI/NIGHT/" + SkinArt.Background);
        // Compared by reference: some image in the scene must hold the very sprite the asset
        // registry gives out for NIGHT, not merely one of the same name.
        Assert.Contains(rig.Host.Scene.FindObjectsOfType<Image>(includeInactive: true), i => ReferenceEquals(i.Sprite, background));
        // the card's own previews keep their skin
        var crop = rig.Store.m_SkinList[SkinType.Crop].GetComponentsInChildren<Image>(includeInactive: true);
        Assert.Contains(crop, i => i.Sprite?.Name == StoreArt.PreviewBackground("Crop"));
    }

    [Fact]
    public void Two_quick_presses_on_two_cards_buy_only_the_first()
    {
        using var rig = new ShopRig();
        rig.Data.m_Money = 5000;
        rig.OpenStore();
        rig.Press(rig.Store.m_SkinList[SkinType.NIGHT].m_Unlock);
        // There is no settling between the presses, so the second one lands while the first
        // purchase is still being carried out.
        rig.Press(rig.Store.m_SkinList[SkinType.Flat].m_Unlock);
        rig.Settle();
        Assert.True(rig.Data.SkinState(SkinType.NIGHT));
        Assert.False(rig.Data.SkinState(SkinType.Flat));
        Assert.Equal(5000 - ConfigeManager.Instance.Skin(SkinType.NIGHT)!.Price, rig.Data.Money);
    }

    [Fact]
    public void Without_the_coins_the_coin_shop_opens_over_the_store_and_nothing_is_charged()
    {
        using var rig = new ShopRig();
        rig.Data.m_Money = 10;
        rig.OpenStore();
        rig.Press(rig.Store.m_SkinList[SkinType.NIGHT].m_Unlock);
        rig.Settle();
        Assert.True(rig.Store.UIState);
        Assert.True(rig.Shop.UIState);
        // Opening the coin shop must leave the purchase undone: the 10 coins stay, the skin stays
        // locked and the store remains open beneath.
        Assert.Equal(10, rig.Data.Money);
        Assert.False(rig.Data.SkinState(SkinType.NIGHT));
        Assert.False(rig.Store.ChangeSkinState());
    }

    [Fact]
    public void Coins_bought_in_the_shop_over_the_store_show_on_the_store_and_its_cards()
    {
        using var rig = new ShopRig();
        rig.Initialised();
        rig.Data.m_Money = 10;
        rig.OpenStore();
        // The card is fetched before the coins are bought and read again at the end, so this same
        // object has to be updated while the store stays open.
        var night = rig.Store.m_SkinList[SkinType.NIGHT];
        rig.Press(night.m_Unlock);
        rig.Settle();
        rig.Press(rig.Shop.m_OfferButtons[1].SceneObject);
        // The purchase stops at the confirmation dialog, so the test waits for the question and
        // lets it settle before pressing Confirm.
        rig.Until(() => rig.Dialog.IsAsking, "the dialog asked");
        rig.Settle();
        rig.Press(rig.Dialog, "Confirm");
        // The second offer pays 550 coins on top of the 10 already held, which makes 560, enough
        // for NIGHT at 300.
        rig.Until(() => rig.Data.Money == 560, "the 550 coins were paid");
        rig.Press(rig.Shop, "Close");
        rig.Settle();
        rig.Host.Step(10);

        Assert.True(rig.Store.UIState);
        Assert.Equal("560", rig.Store.MoneyText!.Value);
        var face = (Image)night.m_UnlockButton!.TargetGraphic!;
        Assert.Equal(WindowArt.ButtonPrimary, face.Sprite!.Name);
        Assert.True(night.m_Red!.ActiveSelf);
    }

    [Fact]
    public void The_store_opens_at_the_top_and_slides_out_by_its_scroll()
    {
        using var rig = new ShopRig();
        rig.OpenStore();
        var list = rig.Store.m_SkinRoot!.Transform;
        // drag the list up by hand, as far as it goes
        var view = rig.Store.m_Scroll!.Transform.Position;
        // The pointer travels 500 units upwards in 20 steps; y grows upwards, so a list that
        // follows it gets a positive local y.
        rig.Host.Drag(new Vector2(view.X, view.Y - 600), new Vector2(view.X, view.Y - 100), 20);
        rig.Host.StepSeconds(1);
        Assert.True(list.LocalPosition.Y > 100, $"the list did not scroll: {list.LocalPosition.Y}");

        // The drag ends at no exact place, so the scroll is set to a fixed 300 before closing; the
        // -868 expected below holds for this scroll.
        list.LocalPosition = new Vector3(0, 300, 0);
        rig.Store.OnClickClose();
        var panel = rig.Store.m_ShowList[0];
        // The slide's target is already settled when OnClickClose returns; the position is
        // compared only after Settle, when the panel has arrived there.
        Assert.Equal(new Vector3(0, -868, 0), panel.m_EndValue);
        rig.Settle();
        Assert.Equal(new Vector3(0, -868, 0), panel.m_Object!.Transform.LocalPosition);

        rig.OpenStore();
        // Reopening has to undo both the scroll and the slide, or the store would come up part-way
        // down its list or off its place.
        Assert.Equal(0f, list.LocalPosition.Y);
        Assert.Equal(Vector3.Zero, panel.m_Object.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, "X10", true)]
    [InlineData(7, "X3", true)]
    [InlineData(10, "X0", false)]
    public void The_shop_counts_the_coin_videos_left_today(int watched, string shown, bool enabled)
    {
        using var folder = new DataFolder();
        var today = DateTime.Now;
        folder.Write(p =>
        {
            p.SetInt("WATCHCOINVIDEOTIMES", watched);
            // The day is packed into one number, year first, with the month times 100 plus the day
            // as the last four digits: month 3, day 5 ends in 0305. It must be today's, or the
            // count beside it would be dropped as an old one.
            p.SetInt("DAY", today.Year * 10000 + today.Month * 100 + today.Day);
        });
        using var rig = new ShopRig(folder.Path);
        rig.OpenShop();
        Assert.Equal((shown, enabled), (rig.Shop.m_WatchNum!.Value, rig.Shop.m_Watch!.Interactable));
    }

    [Fact]
    public void A_new_day_gives_the_ten_videos_back()
    {
        using var folder = new DataFolder();
        var yesterday = DateTime.Now.AddDays(-1);
        folder.Write(p =>
        {
            p.SetInt("WATCHCOINVIDEOTIMES", 10);
            // The count is used up but belongs to the day before, so it must not reduce today's
            // ten.
            p.SetInt("DAY", yesterday.Year * 10000 + yesterday.Month * 100 + yesterday.Day);
        });
        using var rig = new ShopRig(folder.Path);
        rig.OpenShop();
        Assert.Equal("X10", rig.Shop.m_WatchNum!.Value);

        // and in a game left open past midnight
        rig.Data.m_WatchCoinVideoTimes = 10;
        rig.Shop.Refresh();
        Assert.Equal("X0", rig.Shop.m_WatchNum.Value);
        // Only the game's clock moves on a day; the next Refresh has to notice the change without
        // a restart.
        rig.Data.LocalNow = static () => DateTime.Now.AddDays(1);
        rig.Shop.Refresh();
        Assert.Equal(("X10", true), (rig.Shop.m_WatchNum.Value, rig.Shop.m_Watch!.Interactable));
    }
}
