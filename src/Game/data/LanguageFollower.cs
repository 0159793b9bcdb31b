using Quillbrook.Engine;

namespace Quillbrook.Data;

/// A behaviour that shows something in the chosen language and redoes it whenever the language
/// changes while it is enabled.
public abstract class LanguageFollower : Behaviour
{
    Localization? _subscribed;
    // one delegate for the behaviour's life: windows switch their labels on and off often
    Action? _apply;

    protected override void OnEnable()
    {
        _subscribed = Localization.instance;
        // a copy made from a live object must not reuse its original's delegate
        if (_apply == null || !ReferenceEquals(_apply.Target, this)) _apply = Apply;
        _subscribed.OnChangeLanguage += _apply;
        Apply();
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (_subscribed != null && _apply != null) _subscribed.OnChangeLanguage -= _apply;
        _subscribed = null;
    }

    /// Shows the current language's version.
    public abstract void Apply();
}
