using Quillbrook.Engine;

namespace Quillbrook;

/// The sprites of one registry folder.
public sealed class ResourcesStorageSprite : ResourcesStorageBase<Sprite> { }
