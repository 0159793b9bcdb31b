/*
 * Builds the coin shop window under a given root and returns the finished PurchasePanel. Build
 * creates the window, then stacks five rows 142 units apart, from y 262 down to -306: three coin
 * packs, the no-ads offer and the video row. Row lays down a card with its icon, and PriceButton
 * puts a buy button on the four paid rows and records it in the panel's lists. Those lists are
 * filled by position, so the order in which the rows are built decides which index belongs to
 * which offer.
 */
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The coin shop: the ribbon and the balance, a row per offer (coin pile or sign, what it gives,
/// the price button), the row of free coins for a video with the count left today, the hidden
/// restore button and the close button.
public static class PurchasePanelBuilder
{
    // what an offer gives, between its icon and its price: one size for every row, small enough
    // that the longest ("1150 coins") is not shrunk below the others
    const float OfferSize = 36f;
    /// <summary>
    /// In row coordinates the label runs from x -162 to 58, which leaves 8 units after the icon's
    /// right edge at -170 and 8 before the price button's left edge at 66.
    /// </summary>
    static readonly Vector2 OfferRoom = new(220, 56), OfferAt = new(-52, 0);

    public static PurchasePanel Build(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<PurchasePanel>(k, root, "PurchasePanel", new Vector2(600, 1060));
        WindowsSceneBuilder.Ribbon(k, p, "PURCHASE", 500, 380);
        w.m_Coin = WindowsSceneBuilder.CoinCounter(k, p, new Vector2(0, 396), out var money);
        w.MoneyText = money;

        (int coins, Action buy)[] packs =
        [
            (GameDataManager.PurchaseGold1GetNum, w.OnClickPurchase1),
            (GameDataManager.PurchaseGold2GetNum, w.OnClickPurchase2),
            (GameDataManager.PurchaseGold3GetNum, w.OnClickPurchase3),
        ];
        // The pack number picks both the object name and the pile picture, so i = 0 gives Pack1
        // and store_coins_1. A fourth pack would land on the slot of the no-ads row and ask for a
        // pile that StoreArt does not draw.
        for (var i = 0; i < packs.Length; i++)
        {
            var row = Row(k, p, "Pack" + (i + 1).ToString(CultureInfo.InvariantCulture), 262 - i * 142, StoreArt.Coins + (i + 1).ToString(CultureInfo.InvariantCulture));
            var amount = k.Label("Amount", row, "PURCHASE_PACK", OfferSize, s.Title, OfferRoom, OfferAt);
            // Label has already applied the key without the amount, so Apply must run again once
            // value is set.
            var label = amount.GetComponent<LocalizationLable>()!;
            label.value = packs[i].coins.ToString(CultureInfo.InvariantCulture);
            label.Apply();
            w.m_NumList.Add(amount);
            PriceButton(k, w, row, packs[i].buy);
        }

        var noAds = Row(k, p, "NoAds", 262 - 3 * 142, StoreArt.NoAds);
        k.Label("Amount", noAds, "PURCHASE_NOADS", OfferSize, s.Title, OfferRoom, OfferAt);
        PriceButton(k, w, noAds, w.OnClickPurchaseNoAd);
        w.m_PurchaseAD = noAds.SceneObject;

        var video = Row(k, p, "Video", 262 - 4 * 142, WindowArt.Video);
        w.m_VideoRow = video.SceneObject;
        w.m_VideoRowAt = video.LocalPosition;
        w.m_VideoText = k.Label("Label", video, "STORE_VIDEO", 36, s.Title, new Vector2(200, 48), new Vector2(-44, 18));
        var gain = k.Img("Coin", video, WindowArt.Coin, new Vector2(34), new Vector2(-74, -26));
        k.Text("Gain", gain.Transform, "+" + GameManager.WatchVideoMoney.ToString(CultureInfo.InvariantCulture), 30, s.Body, new Vector2(80, 40), new Vector2(50, 0));
        w.m_Watch = k.Wide("Watch", video, WindowArt.ButtonSecondary, new Vector2(180, 90), new Vector2(156, 0), null, "STORE_WATCH", s.ButtonText, 36, w.OnClickWatchVedio, sheet: StoreTexts.Sheet);
        // the videos left today ride on the button's corner
        var left = k.Img("Left", w.m_Watch.Transform, WindowArt.Pill, new Vector2(76, 40), new Vector2(74, 44), sliced: true);
        w.m_WatchNum = k.Text("Count", left.Transform, "X10", 26, s.Title, new Vector2(68, 34), new Vector2(0, 1));

        w.m_Restore = k.Wide("Restore", p, WindowArt.ButtonNeutral, new Vector2(260, 80), new Vector2(0, -420), null, "SETTINGS_RESTORE", s.NeutralText, 30, w.OnClickRestore).SceneObject;
        w.m_Restore.SetActive(false);
        k.Wide("Close", p, WindowArt.ButtonNeutral, new Vector2(300, 96), new Vector2(0, -456), WindowArt.Close, "CLOSE", s.NeutralText, 40, w.OnClickClose);
        return w;
    }

    static Transform Row(UiKit k, Transform panel, string name, float y, string icon)
    {
        var row = k.Img(name, panel, StoreArt.Card, new Vector2(540, 126), new Vector2(0, y), sliced: true).Transform;
        k.Img("Icon", row, icon, new Vector2(84), new Vector2(-212, 2));
        return row;
    }

    /// <summary>
    /// The caption starts empty, so the price has to be written through m_BtnList later. Both lists
    /// grow by one per call and stay in step: indexes 0 to 2 are the packs and 3 is no-ads.
    /// </summary>
    static void PriceButton(UiKit k, PurchasePanel w, Transform row, Action buy)
    {
        var button = k.Button("Buy", row, WindowArt.ButtonPrimary, new Vector2(180, 90), new Vector2(156, 0), buy);
        w.m_BtnList.Add(k.Text("Price", button.Transform, "", 36, k.Style.ButtonText, new Vector2(156, 56), new Vector2(0, 4)));
        w.m_OfferButtons.Add(button);
    }
}
