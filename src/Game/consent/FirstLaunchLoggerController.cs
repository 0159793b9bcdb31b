/*
 * Looks for marks of an earlier launch in the preference store at awake and keeps the answer in
 * isFirstLaunch. CheckSubmit, reached from Start when isAutoSubmit is set or from a granted
 * consent, sends the event if that flag holds and then writes the mark. A refusal destroys the
 * scene object and leaves the mark unwritten.
 */
using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Consent;

/// Reports the first launch of an install once, through the social SDK's logger, when the scene
/// hands it an analytics decision that allows it.
public class FirstLaunchLoggerController : SingletonMono<FirstLaunchLoggerController>
{
    public const string FIRST_LAUNCH_CHECK_KEY = "isLaunched";

    public string _keyToCheck = "";
    public bool isAutoSubmit;
    public bool isFirstLaunch;

    PreferenceStore Prefs => (SceneObject.Scene ?? Scene.Current).Prefs;

    protected override void AwakeSingleton()
    {
        isFirstLaunch = CheckFirstLaunch();
        Log.Info("### Check1stLaunch: " + isFirstLaunch);
    }

    protected override void Start()
    {
        if (isAutoSubmit) CheckSubmit();
    }

    bool CheckFirstLaunch()
    {
        var prefs = Prefs;
        // A stored _keyToCheck alone proves an earlier launch; when it is empty or not stored,
        // FIRST_LAUNCH_CHECK_KEY decides.
        if (_keyToCheck.Length == 0 || !prefs.HasKey(_keyToCheck)) return !prefs.HasKey(FIRST_LAUNCH_CHECK_KEY);
        return false;
    }

    public void CheckSubmit()
    {
        if (isFirstLaunch) LogFirstLaunch();
        SetLaunch();
    }

    public void onConsentAnalytics(bool isAnalytics)
    {
        if (isAnalytics)
        {
            CheckSubmit();
            return;
        }
        Log.Info("### Check1stLaunch: Analytics is not allowed!");
        Dispose();
    }

    public void Dispose()
    {
        Log.Info("### Check1stLaunch: Dispose");
        SceneObject.Destroy();
    }

    void LogFirstLaunch()
    {
        // Cut to midnight UTC, so the value is a multiple of 86400 and the same all day.
        var today = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero);
        var value = (int)today.ToUnixTimeSeconds();
        Log.Info("### Check1stLaunch: LogEvent with time = " + value);
        FacebookEventLogger.instance?.LogFacebookEvent("first_app_launch_custom", new Dictionary<string, object> { ["date_time"] = value });
    }

    void SetLaunch()
    {
        var prefs = Prefs;
        prefs.SetInt(FIRST_LAUNCH_CHECK_KEY, 1);
        // said once per install: kept now, not at the next save
        prefs.Save();
        // Stops a second CheckSubmit in this run from sending the event again.
        isFirstLaunch = false;
    }
}
