namespace Quillbrook.Data;

/// The item table; nothing in the game reads it.
public sealed class ShootItemJson : DataJsonBase<ShootItem> { }
