using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The audio clips of one registry folder.
public sealed class ResourcesStorageAudioClip : ResourcesStorageBase<AudioClip> { }
