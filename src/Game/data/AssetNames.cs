using System.Runtime.CompilerServices;
using Quillbrook.Engine;

namespace Quillbrook.Data;

/// The file name of an asset in the content registry: the name it was mirrored under from the
/// engine's store, else the asset's own name.
public static class AssetNames
{
    static readonly ConditionalWeakTable<object, string> Given = new();

    public static void Set(object asset, string name) => Given.AddOrUpdate(asset, name);

    public static string Of(object asset)
    {
        if (Given.TryGetValue(asset, out var n)) return n;
        return asset switch
        {
            Sprite s => s.Name,
            TextAsset t => t.Name,
            AudioClip c => c.Name,
            SceneObject o => o.Name,
            _ => asset.ToString() ?? "",
        };
    }
}
