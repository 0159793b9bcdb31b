using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// The consent gate of the kit's start: it passes the initialisation request on once the player's
/// advertising decision is known, with that decision as the consent value.
public class AdNetworksGDPRInitializer : AdnetworksInitializerBase<AdNetworksGDPRInitializer>
{
    bool _isConsent;
    GDPRConsent? _consent;

    // names no class of the kit, so the next link is the manager unless the scene assigns one
    protected override string _typeTargetManager => "AdnetworksAppdependentInitializer";

    protected override void Start()
    {
        _consent = GDPRConsent.instance;
        if (_consent == null) return;
        _consent.OnAdsConsent += OnGdprConsent;
        if (_consent._isConsentAdsSet) OnGdprConsent(_consent._isConsentAds);
    }

    protected override void OnDestroy()
    {
        if (_consent is { IsDestroyed: false }) _consent.OnAdsConsent -= OnGdprConsent;
        base.OnDestroy();
    }

    public void OnGdprConsent(bool isConsent)
    {
        Log("OnGdprConsent " + isConsent);
        _isConsent = isConsent;
        ConditionsMet();
    }

    public override void Initialize(bool GDPRConsent)
    {
        ForceConsent();
        base.Initialize(_isConsent);
    }

    public override void Initialize(AdsSettings? settings, bool GDPRConsent)
    {
        ForceConsent();
        base.Initialize(settings, _isConsent);
    }

    // a request that comes before the decision asks the consent object to announce it once known
    void ForceConsent()
    {
        if (_isConditionsMet) return;
        Log("###Force get gdpr");
        GDPRConsent.instance?.GetConsent();
    }
}
