/*
 * Joins two events that may come in either order: the request, through Initialize, and the link's
 * own condition, which a subclass reports through ConditionsMet. Each side records its flag, and
 * whichever comes second passes the request to `ad`. `_isInitializedAlready` then turns later
 * calls away.
 */
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Consent;

namespace Quillbrook.Ads;

/// A link of the initialisation chain: passes one request on, once a request has arrived (or at
/// once with `isAutoInitOnConditions`) and its own condition holds; never twice.
public abstract class AdnetworksInitializerBase<T> : AdNetworkSelectorInitializerBase<T>, IAdnetworksInitializer
    where T : AdnetworksInitializerBase<T>
{
    protected AdsSettings? _settings;
    protected bool _isInitializeReady;
    protected bool _isConditionsMet;
    protected bool _isInitializedAlready;
    public bool isAutoInitOnConditions;
    public bool isLog = true;

    public bool isConditionsMet => _isConditionsMet;
    public bool isInitializedAlready => _isInitializedAlready;

    protected void ConditionsMet()
    {
        Log("Conditions met");
        _isConditionsMet = true;
        // Without a request and without the automatic flag nothing happens here; a later
        // Initialize finds the condition met and goes on by itself.
        if (isAutoInitOnConditions || _isInitializeReady)
        {
            Log("OnConditions init...");
            Initialize(_settings, true);
        }
    }

    public virtual void Initialize(bool GDPRConsent)
    {
        // Recorded before the checks, so a request that comes too early is remembered for
        // ConditionsMet.
        _isInitializeReady = true;
        Log("Initialize gdpr: " + GDPRConsent);
        if (!_isConditionsMet || _isInitializedAlready) return;
        Log("Initalize... 1");
        _isInitializedAlready = true;
        ad?.Initialize(GDPRConsent);
    }

    public virtual void Initialize(AdsSettings? settings, bool GDPRConsent)
    {
        _isInitializeReady = true;
        _settings = settings;
        Log("Initialize +sett gdpr: " + GDPRConsent);
        if (!_isConditionsMet || _isInitializedAlready)
        {
            Log("cond: " + _isConditionsMet + " initedAlre: " + _isInitializedAlready);
            return;
        }
        Log("Initalize... 2");
        // Set before the call, so a repeated request that arrives while `ad` is initialising is
        // turned away.
        _isInitializedAlready = true;
        ad?.Initialize(settings, GDPRConsent);
    }

    public void Log(string msg)
    {
        if (isLog) EngineLog.Info("###AdInit " + SceneObject.Name + " : " + msg);
    }
}
