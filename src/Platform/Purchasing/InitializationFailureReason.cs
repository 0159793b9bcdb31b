namespace Quillbrook.Platform.Purchasing;

public enum InitializationFailureReason
{
    /// The store cannot be reached (switched off in the settings, or the simulated outage hit).
    PurchasingUnavailable,
    /// None of the products asked for is on sale.
    NoProductsAvailable,
}
