using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The pictures (captured frames and the like) of one registry folder.
public sealed class ResourcesStorageTexture2D : ResourcesStorageBase<FrameImage> { }
