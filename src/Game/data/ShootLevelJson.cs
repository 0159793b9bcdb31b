using Quillbrook.Gameplay;

namespace Quillbrook.Data;

/// The level table, read from "Level".
public sealed class ShootLevelJson : DataJsonBase<ShootLevel> { }
