namespace Quillbrook;

/// Base of plain shared objects: created with the default constructor on first access.
public abstract class Singleton<T> where T : class, new()
{
    static readonly Lazy<T> Lazy = new(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static T instance => Lazy.Value;
}
