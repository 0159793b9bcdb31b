using System.Globalization;
using Quillbrook.Engine;

namespace Quillbrook;

/// The kit's one interval clock: when the application started and when the last full-screen
/// advert closed, in UTC. Each scene keeps its own: a new scene is a new start of the game, and two
/// scenes side by side (tests) never share one.
public static class AdsIntervals
{
    public const string FIRST_LAUNCH_DATE_KEY = "FIRST_LAUNCH_DATE";

    sealed class Run
    {
        public DateTime InitTime, LastShow;
        public bool ShowedOnce;
    }

    static Run Current
    {
        get
        {
            var scene = Scene.Current;
            var services = scene.Services;
            lock (services.Gate)
            {
                var run = services.Get<Run>();
                if (run != null) return run;
                var start = UtcClock.Of(scene).Now - TimeSpan.FromSeconds(scene.Clock.Time);
                run = new Run { InitTime = start, LastShow = start };
                services.Set(run);
                return run;
            }
        }
    }

    static DateTime Now => UtcClock.UtcNow;

    // a clock set back (a changed system date) would leave the start and the last show in the
    // future and hold adverts back for as long; from such a now they count afresh, so the wait is
    // never longer than the interval itself
    static DateTime Settled(Run r, DateTime now)
    {
        if (r.InitTime > now) r.InitTime = now;
        if (r.LastShow > now) r.LastShow = now;
        return now;
    }

    public static bool isInitied => Scene.CurrentOrNull?.Services.Get<Run>() != null;

    public static void CheckInit() => _ = Current;

    /// Whether an interstitial has been shown in this run.
    public static bool isShowedOnce
    {
        get { var r = Current; lock (r) return r.ShowedOnce; }
        set { var r = Current; lock (r) r.ShowedOnce = value; }
    }

    public static void OnAdsWatch()
    {
        var r = Current;
        var now = Now;
        lock (r) r.LastShow = Settled(r, now);
    }

    public static DateTime lastTimeShow { get { var r = Current; lock (r) return r.LastShow; } }

    public static double secondsAfterLastAds
    {
        get { var r = Current; var now = Now; lock (r) return (Settled(r, now) - r.LastShow).TotalSeconds; }
    }

    public static double secondsAfterInit
    {
        get { var r = Current; var now = Now; lock (r) return (Settled(r, now) - r.InitTime).TotalSeconds; }
    }

    /// The date of the very first start, written on the first read; no decision depends on it.
    public static DateTime firstLauncDate
    {
        get
        {
            var prefs = Scene.Current.Prefs;
            var text = prefs.GetString(FIRST_LAUNCH_DATE_KEY, "");
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)) return date;
            DateTime init;
            var r = Current;
            lock (r) init = r.InitTime;
            firstLauncDate = init;
            return init;
        }
        set => Scene.Current.Prefs.SetString(FIRST_LAUNCH_DATE_KEY, value.ToString("o", CultureInfo.InvariantCulture));
    }

    public static double secondsAfterFirstLaunch => (Now - firstLauncDate).TotalSeconds;
}
