using Quillbrook.Engine;

namespace Quillbrook;

/// The object templates of one registry folder.
public sealed class ResourcesStorageGameObject : ResourcesStorageBase<SceneObject> { }
