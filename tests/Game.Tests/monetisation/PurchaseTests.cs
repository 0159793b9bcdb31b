using System.Globalization;
using Quillbrook.Platform.Purchasing;
using Quillbrook.Tests.flow;
using Quillbrook.Ads;
using Quillbrook.Data;
using Quillbrook.Monetisation;
using Quillbrook.UI;

namespace Quillbrook.Tests.monetisation;

/// Buying through the coin shop: the store's dialog, the coins on disk, cancelling, ad removal
/// across launches, and what the purchaser does with bad settings and bad answers.
public class PurchaseTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 550)]
    [InlineData(2, 1150)]
    public void Every_pack_adds_exactly_its_coins_and_the_file_on_disk_holds_them_at_once(int offer, int coins)
    {
        using var rig = new ShopRig();
        rig.Data.m_Money = 40;
        rig.Initialised();
        rig.OpenShop();
        rig.PressOffer(offer);
        rig.Answer(confirm: true);
        rig.Until(() => rig.Data.Money == 40 + coins, "the coins were credited");
        // before any batch save: the purchase itself wrote the balance to the file
        Assert.Equal(40 + coins, rig.OnDisk().GetInt("MONEY"));
        // the shop's counter counts up to the new balance
        var shown = () => int.Parse(rig.Shop.MoneyText!.Value, CultureInfo.InvariantCulture);
        rig.Host.Step(3);
        Assert.InRange(shown(), 41, 40 + coins);
        Assert.True(rig.Host.StepUntil(() => shown() == 40 + coins, 600));
        Assert.False(rig.Purchaser.IsPurchasing);
    }

    [Fact]
    public void A_cancelled_purchase_changes_nothing_and_the_buttons_work_again()
    {
        using var folder = new DataFolder();
        folder.Write(p => p.SetInt("MONEY", 75));
        using var rig = new ShopRig(folder.Path);
        rig.Initialised();
        rig.OpenShop();
        rig.PressOffer(1);
        // the file as it stands while the player looks at the dialog (the first touch is written by then)
        rig.Until(() => rig.Dialog.IsAsking, "the dialog asked");
        var before = File.ReadAllBytes(Path.Combine(folder.Path, Engine.PreferenceStore.FileName));
        rig.Answer(confirm: false);
        rig.Until(() => !rig.Purchaser.IsPurchasing, "the cancel came back");
        rig.Host.Step(30);
        Assert.Equal(75, rig.Data.Money);
        Assert.Equal("75", rig.Shop.MoneyText!.Value);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder.Path, Engine.PreferenceStore.FileName)));
        Assert.Contains(rig.Logs, l => l.Contains("PurchaseFailureReason: UserCancelled"));

        // the same button asks again
        rig.PressOffer(1);
        rig.Answer(confirm: true);
        rig.Until(() => rig.Data.Money == 625, "the second try was paid");
    }

    [Fact]
    public void A_second_press_while_the_dialog_is_open_starts_nothing()
    {
        using var rig = new ShopRig();
        rig.Initialised();
        rig.OpenShop();
        GAEvent.Instance.Purchase550();
        rig.Until(() => rig.Dialog.IsAsking, "the dialog asked");
        GAEvent.Instance.Purchase550();
        GAEvent.Instance.Purchase100();
        Assert.Equal(2, rig.Count("is still running; nothing more is started"));
        rig.Settle();
        rig.Press(rig.Dialog, "Confirm");
        rig.Until(() => !rig.Purchaser.IsPurchasing, "the purchase finished");
        rig.Host.Step(30);
        Assert.Equal(550, rig.Data.Money);
    }

    [Fact]
    public void Ad_removal_hides_the_offer_stops_interstitials_and_survives_a_relaunch()
    {
        using var folder = new DataFolder();
        using (var rig = new ShopRig(folder.Path))
        {
            rig.Initialised();
            rig.OpenShop();
            Assert.True(rig.Shop.m_PurchaseAD!.ActiveSelf);
            rig.PressOffer(3);
            Assert.True(GameManager.Instance.m_BuyAd);
            rig.Answer(confirm: true);
            rig.Until(() => !rig.Data.m_AD, "the adverts were removed");
            Assert.False(GameManager.Instance.m_BuyAd);
            Assert.False(rig.Shop.m_PurchaseAD.ActiveSelf);
            Assert.True(rig.Host.StepUntil(() => Tests.ads.Adverts.Presenter(rig.Host).CurrentBanner == null, 120), "the banner stayed");
            Assert.Equal(0, rig.OnDisk().GetInt("AD", 1));
            AdNetworksManager.Current.ShowInterstitial("");
            Assert.Equal(1, rig.Count("### [ADS]: NoAds"));
            // the bought removal ended the purchase: a return to the game asks (and is refused) again
            rig.Host.Focus(false);
            rig.Host.Focus(true);
            Assert.Equal(2, rig.Count("### [ADS]: NoAds"));
        }
        using var again = new ShopRig(folder.Path);
        Assert.False(again.Data.m_AD);
        again.Initialised();
        again.OpenShop();
        Assert.False(again.Shop.m_PurchaseAD!.ActiveSelf);
        AdNetworksManager.Current.ShowInterstitial("");
        Assert.Equal(1, again.Count("### [ADS]: NoAds"));
        // every interstitial asked for since the relaunch stopped at the removal
        Assert.Equal(again.Count(FlowRig.Interstitial), again.Count("### [ADS]: NoAds"));
        // the store remembers it owns the removal: a second purchase is refused
        again.Purchaser.BuyProductID(again.Purchaser.removeAds);
        again.Until(() => again.Count("PurchaseFailureReason: DuplicateTransaction") == 1, "the store refused");
    }

    public static TheoryData<string, string, bool?, string> AdRemovalNotBought => new()
    {
        // setting over the fast store, the answer in the store's dialog (none: no dialog), how it ends
        { "purchase.seconds", "0", false, "PurchaseFailureReason: UserCancelled" },
        { "purchase.failure_rate", "1", true, "PurchaseFailureReason: PaymentDeclined" },
        { "purchase.init_seconds", "30", null, "Error" },
        { "purchase.remove_ads", "", null, "Error" },
    };

    /// A removal cancelled, declined or unable to start ends the ad purchase: the buttons start it
    /// again, and the next return to the game is an ordinary one (re-armed, an interstitial asked for).
    [Theory]
    [MemberData(nameof(AdRemovalNotBought))]
    public void An_ad_removal_not_bought_clears_the_running_mark(string key, string value, bool? answer, string ending)
    {
        using var rig = new ShopRig(null, (key, value));
        if (key != "purchase.init_seconds") rig.Initialised();
        rig.OpenShop();
        var ends = () => rig.Logs.Count(l => l == ending || l.EndsWith(", " + ending, StringComparison.Ordinal));
        void Attempt()
        {
            // a greyed offer (no identifier) is reached only by a direct call of what its button calls
            if (rig.Shop.m_OfferButtons[3].Interactable) rig.PressOffer(3);
            else GameManager.Instance.GameNoAd();
            if (answer is { } confirm) rig.Answer(confirm);
        }

        Attempt();
        rig.Until(() => ends() == 1, "the removal ended: " + ending);
        rig.Host.Step(5);
        Assert.False(GameManager.Instance.m_BuyAd);
        Assert.False(GameManager.Instance.m_ShowAd);
        Assert.True(rig.Data.m_AD);
        Assert.True(rig.Shop.m_PurchaseAD!.ActiveSelf);

        var asks = rig.Count(FlowRig.Interstitial);
        rig.Host.Focus(false);
        rig.Host.Focus(true);
        Assert.Equal(asks + 1, rig.Count(FlowRig.Interstitial));

        // the same way in again
        Attempt();
        rig.Until(() => ends() == 2, "the second removal ended: " + ending);
        Assert.False(GameManager.Instance.m_BuyAd);
    }

    [Fact]
    public void An_empty_product_identifier_leaves_its_offer_unavailable_and_is_named_once()
    {
        using var rig = new ShopRig(null, ("purchase.coin2", " "));
        rig.Initialised();
        rig.OpenShop();
        var unavailable = Localization.instance.GetLable("PURCHASE_UNAVAILABLE", StoreTexts.Sheet);
        Assert.Equal(unavailable, rig.Shop.m_BtnList[1].Value);
        Assert.False(rig.Shop.m_OfferButtons[1].Interactable);
        Assert.Equal("$0.99", rig.Shop.m_BtnList[0].Value);

        rig.PressOffer(1);
        GAEvent.Instance.Purchase550();
        rig.Host.Step(20);
        Assert.False(rig.Dialog.IsAsking);
        Assert.Equal(0, rig.Data.Money);
        rig.Shop.Close(null, 0);
        rig.Settle();
        rig.OpenShop();
        Assert.Equal(1, rig.Count("purchase.coin2 is not set"));
    }

    [Fact]
    public void A_completion_for_an_unknown_product_changes_nothing_and_is_logged()
    {
        using var rig = new ShopRig();
        rig.Data.m_Money = 10;
        var stray = new Product(new ProductDefinition("com.elsewhere.gems", "com.elsewhere.gems", ProductType.Consumable), true);
        var result = rig.Purchaser.ProcessPurchase(new PurchaseEventArgs(stray));
        Assert.Equal(PurchaseProcessingResult.Complete, result);
        Assert.Equal(10, rig.Data.Money);
        Assert.True(rig.Data.m_AD);
        Assert.Equal(1, rig.Count("unknown product 'com.elsewhere.gems'"));
    }

    [Theory]
    [InlineData("30", null)]                    // the first pack, before the store is up
    [InlineData("0", "com.elsewhere.gems")]     // an identifier the store's catalogue does not hold
    public void Buying_what_cannot_be_bought_logs_Error_and_starts_nothing(string initSeconds, string? id)
    {
        using var rig = new ShopRig(null, ("purchase.init_seconds", initSeconds));
        if (id != null) rig.Initialised();
        else Assert.False(rig.Purchaser.IsInitialized);
        rig.Data.m_Money = 10;
        rig.Purchaser.BuyProductID(id ?? rig.Purchaser.coin1);
        rig.Host.Step(10);
        Assert.Equal(1, rig.Logs.Count(l => l == "Error"));
        Assert.False(rig.Purchaser.IsPurchasing);
        Assert.False(rig.Dialog.IsAsking);
        Assert.Equal(10, rig.Data.Money);
        Assert.DoesNotContain(rig.Logs, l => l.StartsWith("OnPurchaseFailed", StringComparison.Ordinal));
    }

    [Fact]
    public void Restore_says_the_platform_has_none_and_leaves_the_buttons_working()
    {
        using var rig = new ShopRig();
        rig.Initialised();
        GameManager.Instance.Restore();
        Assert.Contains("RestorePurchases FAIL. Not supported on this platform. Current = " + rig.Host.Scene.App.Platform, rig.Logs);
        Assert.False(GameManager.Instance.m_BuyAd);
        Assert.False(GameManager.Instance.m_ShowAd);
    }
}
