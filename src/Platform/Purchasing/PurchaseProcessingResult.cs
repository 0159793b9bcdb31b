namespace Quillbrook.Platform.Purchasing;

/// What the game answers to a completed purchase: done, or not yet (the store asks again later).
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
