namespace Quillbrook.Platform.Purchasing;

/// A product of the initialised store's catalogue.
public sealed class Product
{
    public Product(ProductDefinition definition, bool availableToPurchase)
    {
        this.definition = definition;
        this.availableToPurchase = availableToPurchase;
    }

    public ProductDefinition definition { get; }
    public bool availableToPurchase { get; }
    /// A non-consumable the player owns.
    public bool hasReceipt { get; internal set; }
}
