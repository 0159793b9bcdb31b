namespace Quillbrook.Platform.Purchasing;

/// A product as the game registers it: its identifier, the store's own identifier for it and its type.
public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);
