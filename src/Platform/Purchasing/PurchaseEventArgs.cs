namespace Quillbrook.Platform.Purchasing;

/// A completed purchase handed to the game.
public sealed class PurchaseEventArgs
{
    public PurchaseEventArgs(Product purchasedProduct) => this.purchasedProduct = purchasedProduct;

    public Product purchasedProduct { get; }
}
