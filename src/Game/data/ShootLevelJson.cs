namespace Quillbrook;

/// The level table, read from "Level".
public sealed class ShootLevelJson : DataJsonBase<ShootLevel> { }
