namespace Quillbrook.Platform.Purchasing;

/// The restore of earlier purchases, as Apple's stores offer it: owned products come back through
/// ProcessPurchase, then the callback says whether the restore ran.
public interface IAppleExtensions
{
    void RestoreTransactions(Action<bool> callback);
}
