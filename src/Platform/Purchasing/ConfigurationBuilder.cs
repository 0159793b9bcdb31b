namespace Quillbrook.Platform.Purchasing;

/// The products to register, built from a purchasing module.
public sealed class ConfigurationBuilder
{
    readonly List<ProductDefinition> _products = new();

    ConfigurationBuilder(PurchasingModule module) => Module = module;

    public static ConfigurationBuilder Instance(PurchasingModule module) => new(module);

    public PurchasingModule Module { get; }
    public IReadOnlyList<ProductDefinition> products => _products;

    /// Adds a product; the store's own identifier is the same one.
    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (_products.All(p => p.id != id)) _products.Add(new ProductDefinition(id, id, type));
        return this;
    }
}
