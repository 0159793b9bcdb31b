namespace Quillbrook.Platform.Purchasing;

/// The products of the store's catalogue, looked up by identifier (ordinal).
public sealed class ProductCollection
{
    readonly Dictionary<string, Product> _byId;

    public ProductCollection(IEnumerable<Product> products)
    {
        all = products.ToArray();
        _byId = all.ToDictionary(p => p.definition.id, StringComparer.Ordinal);
    }

    public IReadOnlyList<Product> all { get; }

    public Product? WithID(string? id) => id != null && _byId.TryGetValue(id, out var p) ? p : null;
}
