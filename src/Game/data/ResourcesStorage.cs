using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The old untyped holder. It is not a typed container, so the loader never looks inside it.
public sealed class ResourcesStorage : Behaviour
{
    public object[] Objects = [];
}
