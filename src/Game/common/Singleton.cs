using Quillbrook.Engine;

namespace Quillbrook.Common;

/// Base of plain shared objects: created with the default constructor on first access, one per
/// running scene (kept in its services), so a new start of the game begins afresh.
public abstract class Singleton<T> where T : class, new()
{
    public static T instance => Scene.Current.Services.GetOrAdd(static () =>
    {
        if (Scene.Current.Services.IsBuilding)
            Log.Error($"{typeof(T).Name} was made on demand while the scene was being built; the scene's entry should make it");
        return new T();
    });
}
