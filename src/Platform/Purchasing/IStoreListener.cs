namespace Quillbrook.Platform.Purchasing;

/// What the game hears from the store. Every call arrives on the main thread, from the pump of the
/// store's main-thread queue.
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}
