namespace Quillbrook.Platform.Purchasing;

/// How the store treats a product once bought: a consumable can be bought again and again, a
/// non-consumable is owned for good and comes back on every launch.
public enum ProductType
{
    Consumable,
    NonConsumable,
}
