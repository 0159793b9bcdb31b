using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The per-language picture for a picture shown outside the interface canvas. Our engine draws
/// every picture with an image, so this works on the object's image like LocalizationImage.
public sealed class LocalizationSpriteRenderer : LanguageFollower
{
    public string path = "";
    public string spriteName = "";

    public override void Apply()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        image.Sprite = LocalizationImage.LanguageSprite(path, spriteName);
    }
}
