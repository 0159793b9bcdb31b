namespace Quillbrook.Platform.Purchasing;

/// The store's own confirmation step, shown by the game in its window: called on the main thread,
/// answers true to buy and false to cancel, once.
public interface IPurchaseConfirmation
{
    void Ask(Product product, Action<bool> answer);
}
