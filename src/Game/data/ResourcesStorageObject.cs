using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The assets of any type of one registry folder.
public sealed class ResourcesStorageObject : ResourcesStorageBase<object> { }
