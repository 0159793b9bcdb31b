using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The assets of one type in one registry folder, in authored order.
public abstract class ResourcesStorageBase<T> : Behaviour, IContainer<T> where T : class
{
    T[] _objects = [];

    public T[] Objects
    {
        get => _objects;
        set => _objects = value ?? [];
    }

    /// Appends an asset unless this very object is there already.
    public void Add(T asset)
    {
        if (Array.IndexOf(_objects, asset) >= 0) return;
        Array.Resize(ref _objects, _objects.Length + 1);
        _objects[^1] = asset;
    }

    public bool Remove(T asset)
    {
        var i = Array.IndexOf(_objects, asset);
        if (i < 0) return false;
        var list = new List<T>(_objects);
        list.RemoveAt(i);
        _objects = list.ToArray();
        return true;
    }

    public bool Replace(T old, T asset)
    {
        var i = Array.IndexOf(_objects, old);
        if (i < 0) return false;
        _objects[i] = asset;
        return true;
    }
}
