using Quillbrook.Engine;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Common;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// The consent gate of the kit's start: it passes one initialisation request on to the ad manager
/// once the player's advertising decision is known, with that decision as the consent value. It is
/// the first link here, so it passes on as soon as the decision arrives.
public class AdNetworksGDPRInitializer : SingletonMono<AdNetworksGDPRInitializer>, IAdnetworksInitializer
{
    public bool isAutoInitOnConditions = true;
    public bool isLog = true;
    AdsSettings? _settings;
    bool _isInitializeReady;
    bool _isConditionsMet;
    bool _isInitializedAlready;
    bool _isConsent;
    GDPRConsent? _consent;

    void Log(string msg)
    {
        if (isLog) EngineLog.Info("###AdInit " + SceneObject.Name + " : " + msg);
    }

    // the next link: the ad manager itself
    static IAdnetworksInitializer? ad => AdNetworksManager.instance;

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

    void ConditionsMet()
    {
        Log("Conditions met");
        _isConditionsMet = true;
        if (isAutoInitOnConditions || _isInitializeReady)
        {
            Log("OnConditions init...");
            Initialize(_settings, true);
        }
    }

    public void Initialize(bool GDPRConsent)
    {
        _isInitializeReady = true;
        ForceConsent();
        Log("Initialize gdpr: " + _isConsent);
        if (!_isConditionsMet || _isInitializedAlready) return;
        Log("Initalize... 1");
        _isInitializedAlready = true;
        ad?.Initialize(_isConsent);
    }

    public void Initialize(AdsSettings? settings, bool GDPRConsent)
    {
        _isInitializeReady = true;
        _settings = settings;
        ForceConsent();
        Log("Initialize +sett gdpr: " + _isConsent);
        if (!_isConditionsMet || _isInitializedAlready)
        {
            Log("cond: " + _isConditionsMet + " initedAlre: " + _isInitializedAlready);
            return;
        }
        Log("Initalize... 2");
        _isInitializedAlready = true;
        ad?.Initialize(settings, _isConsent);
    }

    // a request that comes before the decision asks the consent object to announce it once known
    void ForceConsent()
    {
        if (_isConditionsMet) return;
        Log("###Force get gdpr");
        GDPRConsent.instance?.GetConsent();
    }
}
