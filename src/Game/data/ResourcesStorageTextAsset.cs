using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The text assets of one registry folder.
public sealed class ResourcesStorageTextAsset : ResourcesStorageBase<TextAsset> { }
