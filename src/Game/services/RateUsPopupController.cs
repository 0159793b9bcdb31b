/*
 * Counts events and starts the in-app review through InappReviewsController once the audience
 * share, the event count and the waiting time all allow it. ShowReviewCheck is the way in, also
 * used by the optional start trigger; when a condition fails it only logs and returns, so a later
 * call has to try again. Start registers the fields as remote defaults, and each check reads its
 * thresholds back from the remote configuration. The rated flag and the drawn percent are kept in
 * the scene's preferences, the next allowed time only in this object.
 */
using System.Collections;
using System.Globalization;
using Quillbrook.Common;
using Quillbrook.Consent;
using Quillbrook.Engine;
using EngineLog = Quillbrook.Engine.Log;
using Quillbrook.Gameplay;

namespace Quillbrook.Services;

/// Decides when the game may ask for a review: after enough counted events (finished games), once
/// a delay has passed since start or since the last prompt, once per installation, and only for
/// the share of players the remote configuration admits. Times are the scene's UTC clock.
public class RateUsPopupController : SingletonMono<RateUsPopupController>
{
    public const string FB_USER_SHOW_PERCENTAGE = "rate_review_show_percentage";
    public const string FB_SHOW_AFTER_EVENTS_COUNTED = "rate_review_matches_required";
    public const string FB_SHOW_AFTER_TIME_SECONDS = "rate_review_delay";
    public const string USER_RATEUS_POPUP_PERCENT_KEY = "RATE_US_PERCENT";
    public const string EVENTS_COUNTER_KEY = "RateUsEventsCounter";
    public const string ALREADY_RATED_KEY = "rateReview_alreadyRated";

    /// <summary>
    /// Start hands this and the delay below to the remote configuration as defaults; changing
    /// either field after that has no effect on the checks.
    /// </summary>
    public int _showAfterEventCounted;
    public int _secondsToNextShowing = 90;
    public bool _isSaveEventCountingBetweenSessions;
    public bool _isTriggerOnStart;
    public bool _isDebug = true;
    public bool _isLog = true;

    int _eventsCounter;
    DateTime _timeStart;
    public DateTime nextTimeShow;
    FirebaseRemoteConfigController? _remote;

    public event Action? onDialogShow;

    // the start check runs once per run of the game, which is one scene's life
    sealed class StartTriggered;

    static PreferenceStore Prefs => Scene.Current.Prefs;
    static DateTime UtcNow => UtcClock.UtcNow;

    /// <summary>
    /// The flag picks the store for reads and writes alike: the preferences, or a field that begins
    /// at 0 with each new controller.
    /// </summary>
    public int EventsCounter
    {
        get => _isSaveEventCountingBetweenSessions ? Prefs.GetInt(EVENTS_COUNTER_KEY, 0) : _eventsCounter;
        set
        {
            Log("Set " + value + " events");
            if (_isSaveEventCountingBetweenSessions) Prefs.SetInt(EVENTS_COUNTER_KEY, value);
            else _eventsCounter = value;
        }
    }

    public void AddEventCounter()
    {
        var n = EventsCounter + 1;
        if (_isSaveEventCountingBetweenSessions) Prefs.SetInt(EVENTS_COUNTER_KEY, n);
        else _eventsCounter = n;
        Log("counted " + n + " events");
    }

    /// <summary>
    /// Set when a prompt is launched, whatever the player then does; it blocks all later prompts.
    /// </summary>
    public bool isAlreadyRated
    {
        get => Prefs.GetInt(ALREADY_RATED_KEY, 0) == 1;
        set => Prefs.SetInt(ALREADY_RATED_KEY, value ? 1 : 0);
    }

    /// The player's audience share, 0..99: stored once drawn; 0 without drawing in debug builds.
    public int userPercent
    {
        get
        {
            if (Prefs.HasKey(USER_RATEUS_POPUP_PERCENT_KEY)) return Prefs.GetInt(USER_RATEUS_POPUP_PERCENT_KEY, 0);
            if (_isDebug) return 0;
            // The upper bound is exclusive, so the draw gives 1 to 99; a configured 0 then admits
            // no drawn player and 99 admits all of them.
            var value = new Random().Next(1, 100);
            Prefs.SetInt(USER_RATEUS_POPUP_PERCENT_KEY, value);
            Log("User RateUs percent is " + value);
            return value;
        }
    }

    protected override void Start()
    {
        _timeStart = UtcNow;
        Log(" Set Fbase Dafaults...");
        _remote = FirebaseRemoteConfigController.instance;
        // The defaults go in before the reset below, which already reads the delay through the
        // remote configuration.
        _remote?.AddDefault(FB_USER_SHOW_PERCENTAGE, "100");
        _remote?.AddDefault(FB_SHOW_AFTER_EVENTS_COUNTED, _showAfterEventCounted.ToString(CultureInfo.InvariantCulture));
        _remote?.AddDefault(FB_SHOW_AFTER_TIME_SECONDS, _secondsToNextShowing.ToString(CultureInfo.InvariantCulture));
        _ResetTimeToNextDialogShow();
        if (_remote != null) _remote.onUpdated += OnFbaseUpdated;
        var services = Scene.Current.Services;
        if (_isTriggerOnStart && services.Get<StartTriggered>() == null)
        {
            // The marker sits in the scene's services, so another controller started in the same
            // scene skips the trigger.
            services.Set(new StartTriggered());
            StartRoutine(TriggerOnStart());
        }
    }

    protected override void OnDestroy()
    {
        // Harmless when the first update has already removed the handler.
        if (_remote != null) _remote.onUpdated -= OnFbaseUpdated;
        base.OnDestroy();
    }

    IEnumerator TriggerOnStart()
    {
        Log("Trigger OnStart after 3s...");
        yield return Wait.RealSeconds(3f);
        Log("Trigger OnStart now.");
        ShowReviewCheck(true, 0);
    }

    public void ShowReviewCheck(bool isAddEvent, float delay)
    {
        // The event counts even when the checks below refuse the prompt.
        if (isAddEvent) AddEventCounter();
        if (isAlreadyRated)
        {
            Log("Already rated");
            return;
        }
        var p = FirebaseRemoteConfigController.GetValue(FB_USER_SHOW_PERCENTAGE, 0);
        Log("firebase percent is " + p);
        // With 30 configured, a stored 30 is admitted and 31 is not.
        var enabled = p >= userPercent;

        var now = UtcNow;
        var required = FirebaseRemoteConfigController.GetValue(FB_SHOW_AFTER_EVENTS_COUNTED, 0);
        var count = EventsCounter;
        var timeOk = now > nextTimeShow;
        var ready = timeOk && count >= required;
        if (ready) Log("Dialog ready! (" + count + "/" + required + ")");
        else
            Log("Dialog not ready. Time: " + timeOk + " now " + Stamp(now) + " next " + Stamp(nextTimeShow) + " delay "
                + Delay() + " events " + count + "/" + required);

        if (!enabled || !ready) return;
        // A delay of practically zero shows the prompt within this call, without a routine.
        if (delay <= 0.0001f) ShowReviewNow();
        else StartRoutine(ShowAfter(delay));
    }

    IEnumerator ShowAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        ShowReviewNow();
    }

    void ShowReviewNow()
    {
        // Listeners run before the flag is set and the review flow starts.
        onDialogShow?.Invoke();
        _ResetTimeToNextDialogShow();
        isAlreadyRated = true;
        Log("Show Review");
        InappReviewsController.Show();
    }

    static int Delay() => FirebaseRemoteConfigController.GetValue(FB_SHOW_AFTER_TIME_SECONDS, 0);

    void _ResetTimeToNextDialogShow()
    {
        nextTimeShow = UtcNow.AddSeconds(Delay());
        Log("Next show allowed at: " + Stamp(nextTimeShow));
    }

    /// <summary>
    /// Acts on the first update only, then lets go. The delay is measured from the start, not from
    /// the update: started at 12:00:00 with 90 s, the prompt is allowed after 12:01:30 even if the
    /// update came at 12:00:40.
    /// </summary>
    void OnFbaseUpdated()
    {
        if (_remote != null) _remote.onUpdated -= OnFbaseUpdated;
        var seconds = Delay();
        nextTimeShow = _timeStart.AddSeconds(seconds);
        Log("Set NextTimeShow " + Stamp(nextTimeShow) + " |  delay " + seconds);
    }

    static string Stamp(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    void Log(string msg)
    {
        if (_isLog) EngineLog.Info("### [RateUsPopup]: " + msg);
    }
}
