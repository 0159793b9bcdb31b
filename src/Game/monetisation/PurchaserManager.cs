/*
 * Runs the shop from registration to reward. Awake reads the product identifiers, Start registers
 * them, and Update pumps the queue handed to the store module. A purchase begins in BuyProductID,
 * which keeps it in _buying; Ask puts the confirmation to the player, and ProcessPurchase or
 * OnPurchaseFailed takes the outcome and releases _buying. Ad removal reports through
 * GameManager.AdBlock, coins through Credit.
 */
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Platform.Purchasing;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Monetisation;

/// The game's link to the store: registers the four products when it starts, buys by product
/// identifier and turns a completed purchase into coins or the removal of adverts. The store
/// answers on its own threads; its notifications are run here, on the main thread, each frame.
public sealed class PurchaserManager : MonoSingleton<PurchaserManager>, IStoreListener, IPurchaseConfirmation
{
    public const string OwnedFile = "store-owned.json";

    // the product identifiers; the settings file replaces them, an empty one leaves its offer unavailable
    public string coin1 = "com.product.bundleid.1hcoins";
    public string coin2 = "com.product.bundleid.5hcoins";
    public string coin3 = "com.product.bundleid.1kcoins";
    public string removeAds = "com.product.bundleid.noads";

    // kept per scene, not per process: two games (or two tests) never share a store
    public IStoreController? m_StoreController;
    public IExtensionProvider? m_StoreExtensionProvider;

    /// Raised before every reward.
    public event Action<PurchaseEventArgs>? OnProcessPurchase;

    /// <summary>
    /// Given to the store module in InitializePurchasing and emptied by Update; while this
    /// component is not updated, queued answers wait.
    /// </summary>
    readonly MainThreadQueue _mainThread = new();
    /// <summary>
    /// The product whose answer is awaited, null when idle; while it is set, BuyProductID refuses
    /// any other purchase.
    /// </summary>
    Product? _buying;
    /// <summary>
    /// Covers the gap between asking the store to initialise and its answer, when IsInitialized is
    /// still false and a second call would register everything again.
    /// </summary>
    bool _started;

    public bool IsInitialized => m_StoreController != null && m_StoreExtensionProvider != null;

    /// A purchase started here has not had its answer yet; further presses start nothing.
    public bool IsPurchasing => _buying != null;

    /// <summary>
    /// The identifiers must be final before Start, because registration, purchase matching and the
    /// offer texts all compare against these fields.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        var settings = GAEvent.Settings();
        coin1 = Identifier(settings, "purchase.coin1", coin1);
        coin2 = Identifier(settings, "purchase.coin2", coin2);
        coin3 = Identifier(settings, "purchase.coin3", coin3);
        removeAds = Identifier(settings, "purchase.remove_ads", removeAds);
    }

    /// <summary>
    /// Returns the trimmed setting. A blank one only logs a warning here; registration then skips
    /// that offer and Is matches nothing to it.
    /// </summary>
    static string Identifier(GameSettings settings, string key, string fallback)
    {
        var id = settings.Get(key).Trim();
        if (id.Length == 0) Log.Warning($"purchase: {key} is not set; that offer is unavailable");
        return id;
    }

    protected override void Start() => InitializePurchasing();

    protected override void Update() => _mainThread.Pump();

    public bool IsOfferAvailable(string id) => !string.IsNullOrEmpty(id);

    // ---- initialisation ---------------------------------------------------------------------------

    public void InitializePurchasing()
    {
        if (IsInitialized || _started) return;
        _started = true;
        var settings = GAEvent.Settings();
        var app = Scene.Current.App;
        // The module gets this object twice over: its queue for the answers and itself as the
        // confirmation to ask. Without a persistent data path OwnedFile is null, so no path is
        // built from an empty folder.
        var module = new PurchasingModule
        {
            MainThread = _mainThread,
            Confirmation = this,
            OwnedFile = string.IsNullOrEmpty(app.PersistentDataPath) ? null : Path.Combine(app.PersistentDataPath, OwnedFile),
            InitDelay = TimeSpan.FromSeconds(settings.GetFloat("purchase.init_seconds", 0f, 60f)),
            PurchaseDelay = TimeSpan.FromSeconds(settings.GetFloat("purchase.seconds", 0f, 60f)),
            FailureRate = settings.GetFloat("purchase.failure_rate", 0f, 1f),
            Platform = app.Platform,
        };
        var builder = ConfigurationBuilder.Instance(module);
        // Removal of adverts is bought once and stays owned, hence non-consumable.
        if (removeAds.Length > 0) builder.AddProduct(removeAds, ProductType.NonConsumable);
        // coin packs are consumable: registered otherwise, each could be bought only once
        foreach (var coin in new[] { coin1, coin2, coin3 })
            if (coin.Length > 0) builder.AddProduct(coin, ProductType.Consumable);
        StorePurchasing.Initialize(this, builder);
    }

    /// <summary>
    /// Both references are needed before IsInitialized turns true; until then purchases and
    /// restores are refused.
    /// </summary>
    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Info("------------------------------------------OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    /// <summary>
    /// Nothing is stored, so IsInitialized stays false and a later press in the shop takes the
    /// refusal path of BuyProductID.
    /// </summary>
    public void OnInitializeFailed(InitializationFailureReason error) =>
        Log.Info("----------------------------------------OnInitializeFailed InitializationFailureReason:" + error);

    // ---- buying -----------------------------------------------------------------------------------

    public void BuyProductID(string productId)
    {
        if (_buying != null)
        {
            Log.Info($"purchase: {_buying.definition.id} is still running; nothing more is started");
            return;
        }
        // Null when the store is not ready, the identifier is empty or the lookup finds nothing;
        // the pattern below then rejects it just like a product that is not available.
        var product = IsInitialized && !string.IsNullOrEmpty(productId) ? m_StoreController!.products.WithID(productId) : null;
        if (product is { availableToPurchase: true })
        {
            // Set before the store is called: an answer arriving during InitiatePurchase clears
            // it, whereas setting it afterwards would leave it occupied and block later purchases.
            _buying = product;
            m_StoreController!.InitiatePurchase(product);
            Log.Info("1");
            return;
        }
        Log.Info("Error");
        // an ad removal that cannot start must not leave its button dead
        if (productId == removeAds) GameManager.Instance.AdBlock(false);
    }

    /// <summary>
    /// The reward follows the product's identifier and not _buying, so a completed purchase that
    /// was not started here is rewarded too. Listeners of OnProcessPurchase run first and still see
    /// the balance before the credit.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        OnProcessPurchase?.Invoke(args);
        var product = args.purchasedProduct;
        // Only the awaited product ends the wait; the answer for another one leaves the running
        // purchase in place.
        if (ReferenceEquals(_buying, product)) _buying = null;
        var id = product.definition.id;
        var known = false;
        if (Is(id, removeAds)) { known = true; GameManager.Instance.AdBlock(true); }
        if (Is(id, coin1)) { known = true; Credit(GameDataManager.PurchaseGold1GetNum); }
        if (Is(id, coin2)) { known = true; Credit(GameDataManager.PurchaseGold2GetNum); }
        if (Is(id, coin3)) { known = true; Credit(GameDataManager.PurchaseGold3GetNum); }
        if (!known) Log.Warning($"purchase: a completed purchase of the unknown product '{id}' changes nothing");
        // Returned for an unknown product as well, which tells the store that the purchase needs
        // no further handling.
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>
    /// The length test keeps an unset offer from matching anything; the comparison is exact,
    /// including upper and lower case.
    /// </summary>
    static bool Is(string id, string field) => field.Length > 0 && string.Equals(id, field, StringComparison.Ordinal);

    static void Credit(int coins)
    {
        GameDataManager.Instance.AddPurchasedMoney(coins);
        GameUIManager.Instance.ShowGameOverMoneyAnim(coins);
    }

    /// <summary>
    /// A failed coin pack only frees the shop for the next purchase; a failed ad removal must also
    /// be reported to the flow controller.
    /// </summary>
    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.definition.storeSpecificId}', PurchaseFailureReason: {reason}");
        if (ReferenceEquals(_buying, product)) _buying = null;
        if (Is(product.definition.id, removeAds)) GameManager.Instance.AdBlock(false);
    }

    // ---- restoring --------------------------------------------------------------------------------

    public void RestorePurchases()
    {
        if (!IsInitialized)
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            GameManager.Instance.AdBlock(false);
            return;
        }
        // Null where the store offers no such extension; the call then ends in the
        // unsupported-platform message.
        var apple = m_StoreExtensionProvider!.GetExtension<IAppleExtensions>();
        if (apple != null)
        {
            Log.Info("RestorePurchases started ...");
            apple.RestoreTransactions(result =>
            {
                Log.Info("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore.");
                GameManager.Instance.AdBlock(false);
            });
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Scene.Current.App.Platform);
        GameManager.Instance.AdBlock(false);
    }

    // ---- the store's confirmation, drawn in the game's window -----------------------------------------

    public void Ask(Product product, Action<bool> answer)
    {
        var dialog = GameUIManager.Instance.m_StoreDialog;
        if (dialog == null)
        {
            Log.Warning("purchase: there is no store dialog to ask the player; the purchase is cancelled");
            answer(false);
            return;
        }
        var id = product.definition.id;
        dialog.Ask(OfferTitle(id), OfferPrice(id), answer);
    }

    /// What the offer of a product is called in the coin shop.
    public string OfferTitle(string id)
    {
        var words = Localization.instance;
        if (Is(id, removeAds)) return words.GetLable("PURCHASE_NOADS");
        // Zero coins stands for a product that is none of the packs; its raw identifier then
        // serves as the title.
        var coins = Is(id, coin1) ? GameDataManager.PurchaseGold1GetNum : Is(id, coin2) ? GameDataManager.PurchaseGold2GetNum
            : Is(id, coin3) ? GameDataManager.PurchaseGold3GetNum : 0;
        return coins > 0 ? words.GetLable("PURCHASE_PACK", coins, 0) : id;
    }

    /// The displayed price of a product's offer.
    public string OfferPrice(string id)
    {
        var data = GameDataManager.Instance;
        if (Is(id, removeAds)) return data.PurchaseNOAD;
        if (Is(id, coin1)) return data.PurchaseGold1;
        if (Is(id, coin2)) return data.PurchaseGold2;
        if (Is(id, coin3)) return data.PurchaseGold3;
        return "";
    }
}
