using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// Shows the picture of the chosen language: {path}/{spriteName}_{language}.
public sealed class LocalizationImage : Behaviour
{
    public string path = "";
    public string spriteName = "";

    Localization? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = Localization.instance;
        _subscribed.OnChangeLanguage += Apply;
        Apply();
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnChangeLanguage -= Apply;
        _subscribed = null;
    }

    public void Apply()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        image.Sprite = LanguageSprite(path, spriteName);
    }

    internal static Sprite? LanguageSprite(string? path, string spriteName)
    {
        var folder = string.IsNullOrEmpty(path) ? "UI" : path;
        return ResourcesLoader.instance?.Load<Sprite>(folder + "/" + spriteName + "_" + Localization.instance.CurrentLanguage);
    }
}
