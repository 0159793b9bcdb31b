using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// One format's units: a default unit and any number of named custom ones.
public class AdUnits<T> where T : AdUnit
{
    public T? _adUnit;
    public T[] _adUnitsCustom = Array.Empty<T>();
    public bool _isNotReadyDebug;

    public T? defaultUnit => _adUnit;

    /// "" is the default unit; a name picks the custom unit of that name, else the default one.
    public T? GetAdUnit(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _adUnit;
        foreach (var u in _adUnitsCustom)
            if (u.name == name) return u;
        return _adUnit;
    }

    IEnumerable<T> All()
    {
        if (_adUnit != null) yield return _adUnit;
        foreach (var u in _adUnitsCustom) yield return u;
    }

    public void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        foreach (var u in All()) u.Initialize(GDPRConsent, caller);
    }

    public void Dispose()
    {
        foreach (var u in All()) u.Dispose();
    }

    public bool isShowing
    {
        get
        {
            if (_adUnit is { loadStatus: AdUnit.LoadStatus.showing }) return true;
            foreach (var u in _adUnitsCustom)
                if (u.loadStatus == AdUnit.LoadStatus.showing) return true;
            return false;
        }
    }

    public int countersShow => All().Sum(u => u.counterShow);
    public int countersClick => All().Sum(u => u.counterClick);
    public int countersShowTotal => All().Sum(u => u.counterShowTotal);
    public int countersClickTotal => All().Sum(u => u.counterClickTotal);

    public void CountersReset(bool isTotal)
    {
        foreach (var u in All()) u.CountersReset(isTotal);
    }

    public bool isNotReadyDebug
    {
        get => _isNotReadyDebug;
        set
        {
            _isNotReadyDebug = value;
            foreach (var u in All()) u.isNotReadyDebug = value;
        }
    }

    /// Every unit, the default one first (for hiding all banners and the like).
    public IEnumerable<T> Units => All();
}
