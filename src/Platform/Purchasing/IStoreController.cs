namespace Quillbrook.Platform.Purchasing;

/// The initialised store: its catalogue and the way to buy.
public interface IStoreController
{
    ProductCollection products { get; }
    /// Starts buying the product; the answer comes later through the listener.
    void InitiatePurchase(Product product);
    /// Finishes a purchase the game answered Pending for.
    void ConfirmPendingPurchase(Product product);
}
