namespace Quillbrook.Data;

/// A typed holder of assets in one folder of the content registry.
public interface IContainer<T>
{
    T[] Objects { get; set; }
}
