using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Data;

/// Puts the sprites of one skin on every image below this object. For scene bindings.
public sealed class Reskin : Behaviour
{
    public SkinType skinType = SkinType.DAY;

    public void onReskin()
    {
        ConfigeManager.Instance.Init();
        // sprite names come from their registry paths
        ResourcesLoader.instance?.SyncEngineAssets();
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            var sp = image.Sprite;
            if (sp == null) continue;
            var name = AssetNames.Of(sp);
            Log.Info("SPR_NAME >" + sp.Name + "< >" + name);
            var replacement = GetSpriteByName(name);
            if (replacement != null) image.Sprite = replacement;
        }
    }

    public Sprite? GetSpriteByName(string name)
    {
        var loader = ResourcesLoader.instance;
        return loader?.Load<Sprite>(SkinInfo.SpritePath(skinType, name))
               ?? loader?.Load<Sprite>(SkinInfo.SpritePath(SkinType.DAY, name));
    }
}
