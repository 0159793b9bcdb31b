/*
 * Builds a registry path from the folder, the sprite name and the current language, and puts the
 * sprite loaded from it on this object's Image.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Data;

/// Shows the picture of the chosen language: {path}/{spriteName}_{language}.
public class LocalizationImage : LanguageFollower
{
    public string path = "";
    public string spriteName = "";

    public override void Apply()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        image.Sprite = LanguageSprite(path, spriteName);
    }

    static Sprite? LanguageSprite(string? path, string spriteName)
    {
        // With no path, "title" in English loads "UI/title_English".
        var folder = string.IsNullOrEmpty(path) ? "UI" : path;
        return ResourcesLoader.instance?.Load<Sprite>(folder + "/" + spriteName + "_" + Localization.instance.CurrentLanguage);
    }
}
