using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Consent;

namespace Quillbrook.Authoring;

/// The analytics senders of the kit group: each waits for the player's analytics decision (the
/// consent flow exists to gate them), and the first-launch report listens to that decision.
public static class AnalyticsSceneBuilder
{
    public static void Build(Scene scene, AnalyticsSdk analytics, GDPRConsent consent)
    {
        var firebase = Inactive("FirebaseLogger");
        var logger = firebase.AddComponent<FirebaseLogger>();
        logger.sdk = analytics;
        logger.isIgnoreConsent = false;
        firebase.SetActive(true);

        var crash = Inactive("FirebaseCrashlytics");
        crash.AddComponent<FirebaseCrashlytics>();
        crash.SetActive(true);

        var social = Inactive("FacebookEventLogger");
        var events = social.AddComponent<FacebookEventLogger>();
        events.sdk = new SocialSdk(analytics);
        events.isIgnoreConsent = false;
        social.SetActive(true);

        var first = Inactive("FirstLaunchLoggerController");
        var launch = first.AddComponent<FirstLaunchLoggerController>();
        launch.isAutoSubmit = false;
        first.SetActive(true);
        consent.OnAnalyticsConsent += launch.onConsentAnalytics;
    }

    static SceneObject Inactive(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }
}
