using Quillbrook.Engine;

namespace Quillbrook.Data;

/// A behaviour that shows something in the chosen language and redoes it whenever the language
/// changes while it is enabled.
public abstract class LanguageFollower : Behaviour
{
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

    /// Shows the current language's version.
    public abstract void Apply();
}
