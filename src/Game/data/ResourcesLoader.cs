using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Data;

/// The content registry: this object is the root folder, its children are folders, and each folder
/// holds at most one typed storage per asset type. Paths are '/'-separated ("Json/Level",
/// "UI/Crop/16"). The JSON and text files of the shipped content folder are mounted when the
/// loader wakes, and everything registered in the engine's asset store is mirrored into the tree
/// under the same path before each lookup that follows a change there.
public sealed class ResourcesLoader : SingletonMono<ResourcesLoader>
{
    static readonly string[] MountedExtensions = [".json", ".txt"];

    // engine store name -> the asset mirrored for it
    readonly Dictionary<string, object> _mirrored = new(StringComparer.Ordinal);
    int _mirroredVersion = -1;

    protected override void AwakeSingleton() => MountContentFolder();

    /// The path's components: backslashes become slashes, then split at slashes; empty components stay.
    public static string[] _HandlePath(string path) => path.Replace('\\', '/').Split('/');

    /// The folder the path names (the last component is a file name when isLastIsFile), or null
    /// when a component matches no child, neither exactly nor in lower case.
    public Transform? _GetLastTransform(string path, bool isLastIsFile)
    {
        var parts = _HandlePath(path);
        var n = isLastIsFile ? parts.Length - 1 : parts.Length;
        var node = Transform;
        for (var i = 0; i < n; i++)
        {
            var next = Child(node, parts[i]) ?? Child(node, parts[i].ToLowerInvariant());
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    static Transform? Child(Transform node, string name)
    {
        foreach (var c in node.Children)
            if (string.Equals(c.SceneObject.Name, name, StringComparison.Ordinal)) return c;
        return null;
    }

    /// The asset of type T that the path names, or null. A missing folder or storage is logged.
    public T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        SyncEngineAssets();
        var node = _GetLastTransform(path, isLastIsFile: true);
        if (node == null)
        {
            Log.Warning($"ResourcesLoader: no folder for '{path}'");
            return null;
        }
        var storage = node.SceneObject.GetComponent<IContainer<T>>();
        if (storage == null)
        {
            Log.Warning($"ResourcesLoader: folder '{node.SceneObject.Name}' keeps no {typeof(T).Name} for '{path}'");
            return null;
        }
        var parts = _HandlePath(path);
        var file = parts[^1];
        foreach (var a in storage.Objects)
            if (a != null && string.Equals(AssetNames.Of(a), file, StringComparison.Ordinal)) return a;
        return null;
    }

    /// Every asset of type T in the folder the whole path names and in all folders below it,
    /// the folder's own first, then each child folder in order, depth first.
    public T[] LoadAll<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        SyncEngineAssets();
        var node = path.Length == 0 ? Transform : _GetLastTransform(path, isLastIsFile: false);
        var found = new List<T>();
        if (node == null)
        {
            Log.Warning($"ResourcesLoader: no folder '{path}'");
            return [];
        }
        Visit(node, found);
        return found.ToArray();
    }

    static void Visit<T>(Transform node, List<T> into) where T : class
    {
        Log.Info(node.SceneObject.Name + " " + typeof(T).Name);
        var storage = node.SceneObject.GetComponent<IContainer<T>>();
        if (storage != null)
            foreach (var a in storage.Objects)
                if (a != null) into.Add(a);
        foreach (var c in node.Children) Visit(c, into);
    }

    // ---- filling the tree ----------------------------------------------------------------------

    /// Puts an asset into the folder of the path (created as needed, exact names), under its own
    /// name, at the end of that folder's storage of the asset's type.
    public void Add(string folder, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var node = Transform;
        if (!string.IsNullOrEmpty(folder))
            foreach (var part in _HandlePath(folder))
                node = Child(node, part) ?? new SceneObject(part, node).Transform;
        Storage(node.SceneObject, asset, create: true)!(asset, null);
    }

    /// An action on the folder's storage for the asset's type: add (old null) or replace/remove.
    static Action<object, object?>? Storage(SceneObject folder, object asset, bool create)
    {
        switch (asset)
        {
            case Sprite: return Op<Sprite, ResourcesStorageSprite>(folder, create);
            case TextAsset: return Op<TextAsset, ResourcesStorageTextAsset>(folder, create);
            case AudioClip: return Op<AudioClip, ResourcesStorageAudioClip>(folder, create);
            case Engine.SceneObject: return Op<Engine.SceneObject, ResourcesStorageGameObject>(folder, create);
            case FrameImage: return Op<FrameImage, ResourcesStorageTexture2D>(folder, create);
            default: return Op<object, ResourcesStorageObject>(folder, create);
        }
    }

    static Action<object, object?>? Op<T, TStorage>(SceneObject folder, bool create)
        where T : class where TStorage : ResourcesStorageBase<T>, new()
    {
        var s = folder.GetComponent<TStorage>() ?? (create ? folder.AddComponent<TStorage>() : null);
        if (s == null) return null;
        return (asset, old) =>
        {
            if (old == null) s.Add((T)asset);
            else if (!s.Replace((T)old, (T)asset)) s.Add((T)asset);
        };
    }

    void RemoveFromTree(string name, object asset)
    {
        var cut = name.LastIndexOf('/');
        var node = cut < 0 ? Transform : _GetLastTransform(name, isLastIsFile: true);
        if (node == null) return;
        foreach (var c in node.SceneObject.Components)
        {
            switch (c)
            {
                case ResourcesStorageBase<Sprite> s when asset is Sprite a: s.Remove(a); break;
                case ResourcesStorageBase<TextAsset> s when asset is TextAsset a: s.Remove(a); break;
                case ResourcesStorageBase<AudioClip> s when asset is AudioClip a: s.Remove(a); break;
                case ResourcesStorageBase<Engine.SceneObject> s when asset is Engine.SceneObject a: s.Remove(a); break;
                case ResourcesStorageBase<FrameImage> s when asset is FrameImage a: s.Remove(a); break;
                case ResourcesStorageBase<object> s: s.Remove(asset); break;
            }
        }
    }

    /// Brings the mirror of the engine's asset store up to date.
    public void SyncEngineAssets()
    {
        var assets = SceneObject.Scene?.Assets;
        if (assets == null || assets.Version == _mirroredVersion) return;
        _mirroredVersion = assets.Version;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, asset) in assets.Entries())
        {
            seen.Add(name);
            if (_mirrored.TryGetValue(name, out var old) && ReferenceEquals(old, asset)) continue;
            if (old != null && old.GetType() != asset.GetType()) { RemoveFromTree(name, old); old = null; }
            var cut = name.LastIndexOf('/');
            var folder = cut < 0 ? "" : name[..cut];
            AssetNames.Set(asset, name[(cut + 1)..]);
            var node = Transform;
            if (folder.Length > 0)
                foreach (var part in _HandlePath(folder))
                    node = Child(node, part) ?? new SceneObject(part, node).Transform;
            Storage(node.SceneObject, asset, create: true)!(asset, old);
            _mirrored[name] = asset;
        }
        foreach (var name in _mirrored.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            RemoveFromTree(name, _mirrored[name]);
            _mirrored.Remove(name);
        }
    }

    /// Mounts the JSON and text files of the content folder, each as a text asset named after the
    /// file without its extension, in the folder of its relative path ("Json/Level.json" is the
    /// text asset "Level" of the folder "Json").
    void MountContentFolder()
    {
        var scene = SceneObject.Scene;
        var root = scene?.App.StreamingAssetsPath;
        if (scene == null || string.IsNullOrEmpty(root) || !Directory.Exists(root)) return;
        List<string> files;
        try
        {
            files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => MountedExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ResourcesLoader: could not list the content folder {root}: {e.Message}");
            return;
        }
        foreach (var rel in files)
        {
            var text = scene.Assets.LoadText(rel);
            if (text == null) continue;
            var cut = rel.LastIndexOf('/');
            Add(cut < 0 ? "" : rel[..cut], new TextAsset(Path.GetFileNameWithoutExtension(rel), text.Bytes));
        }
    }
}
