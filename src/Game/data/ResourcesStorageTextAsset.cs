using Quillbrook.Engine;

namespace Quillbrook;

/// The text assets of one registry folder.
public sealed class ResourcesStorageTextAsset : ResourcesStorageBase<TextAsset> { }
