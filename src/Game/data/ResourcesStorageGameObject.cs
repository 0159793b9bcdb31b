using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The object templates of one registry folder.
public sealed class ResourcesStorageGameObject : ResourcesStorageBase<SceneObject> { }
