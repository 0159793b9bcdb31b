using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The per-language picture for a picture shown outside the interface canvas. Our engine draws
/// every picture with an image, so this works on the object's image like LocalizationImage.
public sealed class LocalizationSpriteRenderer : Behaviour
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
        image.Sprite = LocalizationImage.LanguageSprite(path, spriteName);
    }
}
