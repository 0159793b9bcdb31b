using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Monetisation;

namespace Quillbrook.UI;

/// The coin shop: three coin packs and the ad removal through the store, free coins for a video
/// up to ten times a day, and the balance the bought coins fly to and count up in.
public class PurchasePanel : GameShow
{
    public const int DailyVideos = 10;

    public Text? MoneyText;
    public SceneObject? m_Coin;
    public SceneObject? m_Restore;
    public Button? m_Watch;
    public SceneObject? m_PurchaseAD;
    public Text? m_WatchNum;
    /// Price labels: the 100, 550 and 1150 coin packs, then the ad removal.
    public List<Text> m_BtnList = new();
    public Text? m_HeadText;
    public Text? m_VideoText;
    public List<Text> m_NumList = new();
    /// The four offers' buttons, in the order of the price labels.
    public List<Button> m_OfferButtons = new();
    /// The free-coins row and its place under the ad removal; it takes that row's place once
    /// the adverts are gone, so no gap is left.
    public SceneObject? m_VideoRow;
    public Vector3 m_VideoRowAt;

    public override void Open(Action? callBack, float dealy)
    {
        base.Open(callBack, dealy);
        if (m_BtnList.Count <= 3) return;
        var data = GameDataManager.Instance;
        string[] prices = [data.PurchaseGold1, data.PurchaseGold2, data.PurchaseGold3, data.PurchaseNOAD];
        var purchaser = PurchaserManager.Instance;
        string[] ids = [purchaser.coin1, purchaser.coin2, purchaser.coin3, purchaser.removeAds];
        for (var i = 0; i < 4; i++)
        {
            // an offer without a product identifier cannot be bought: its button says so
            var available = purchaser.IsOfferAvailable(ids[i]);
            m_BtnList[i].Value = available ? prices[i] : Localization.instance.GetLable("PURCHASE_UNAVAILABLE", StoreTexts.Sheet);
            if (i < m_OfferButtons.Count) m_OfferButtons[i].Interactable = available;
        }
    }

    public override void Refresh()
    {
        base.Refresh();
        var data = GameDataManager.Instance;
        var watched = data.WatchCoinVideosToday();
        if (m_WatchNum != null) m_WatchNum.Value = "X" + Math.Max(0, DailyVideos - watched).ToString(CultureInfo.InvariantCulture);
        if (m_Watch != null) m_Watch.Interactable = watched < DailyVideos;
        m_PurchaseAD?.SetActive(data.m_AD);
        if (m_VideoRow != null && m_PurchaseAD != null)
            m_VideoRow.Transform.LocalPosition = data.m_AD ? m_VideoRowAt : m_PurchaseAD.Transform.LocalPosition;
        if (MoneyText != null) MoneyText.Value = data.Money.ToString(CultureInfo.InvariantCulture);
        m_Restore?.SetActive(false);
    }

    public Vector3 GetCoinPos() => m_Coin?.Transform.Position ?? Transform.Position;

    public void OnClickPurchase1() { if (!Tweener) GAEvent.Instance.Purchase100(); }
    public void OnClickPurchase2() { if (!Tweener) GAEvent.Instance.Purchase550(); }
    public void OnClickPurchase3() { if (!Tweener) GAEvent.Instance.Purchase1150(); }
    public void OnClickPurchaseNoAd() { if (!Tweener) GameManager.Instance.GameNoAd(); }

    public void OnClickWatchVedio()
    {
        if (Tweener || GameDataManager.Instance.WatchCoinVideosToday() >= DailyVideos) return;
        GameManager.Instance.OnClickOpenWatch();
    }

    public void OnClickRestore() { if (!Tweener) GameManager.Instance.Restore(); }

    public void OnClickClose() { if (!Tweener) Close(null, 0); }
}
