namespace Quillbrook.Platform.Purchasing;

public enum PurchaseFailureReason
{
    /// The store is not initialised or cannot take payments.
    PurchasingUnavailable,
    /// Another purchase is still waiting for the player or the store.
    ExistingPurchasePending,
    /// The product is not in the catalogue or not on sale.
    ProductUnavailable,
    /// The player cancelled in the store's dialog.
    UserCancelled,
    /// The payment did not go through.
    PaymentDeclined,
    /// A non-consumable that is already owned.
    DuplicateTransaction,
}
