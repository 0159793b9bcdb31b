using Quillbrook.Platform;

namespace Quillbrook.Consent;

/// App events to the social SDK, gated by the analytics decision and by the SDK being initialised.
/// The SDK's advertiser-id collection and automatic events follow the decision.
public class FacebookEventLogger : GdprDependAnalyticsService<FacebookEventLogger, Dictionary<string, object>>
{
    /// The SDK the scene gives this service.
    public SocialSdk? sdk;

    public FacebookEventLogger() => _name = "FacebookEventLogger";

    protected override void AwakeSingleton() => ActivateApp();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ActivateApp();
    }

    void ActivateApp()
    {
        if (sdk == null) return;
        if (sdk.IsInitialized)
        {
            Log("Facebook initialized. ActivateApp.");
            sdk.ActivateApp();
            return;
        }
        Log("Facebook not initialized - Init");
        var s = sdk;
        s.Init(() =>
        {
            Log("Activate app after init");
            s.ActivateApp();
        });
    }

    public void LogFacebookEvent(string name, Dictionary<string, object> parameters) => LogEvent(name, parameters);

    protected override void OnInitialization()
    {
        Log("OnInitialization");
        _SetSendingStats();
    }

    public void _SetSendingStats()
    {
        var on = isIgnoreConsent || _isConsentAnalytics;
        sdk?.SetAdvertiserIDCollectionEnabled(on);
        sdk?.SetAutoLogAppEventsEnabled(on);
    }

    protected override bool CheckConditions() => sdk?.IsInitialized ?? false;

    protected override void SendEvent(string name, Dictionary<string, object> parameters) =>
        sdk?.LogAppEvent(name, null, parameters);
}
