using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The sprites of one registry folder.
public sealed class ResourcesStorageSprite : ResourcesStorageBase<Sprite> { }
