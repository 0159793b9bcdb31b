using System.Globalization;
using Quillbrook.Engine;

namespace Quillbrook.Ads;

/// The kit's one interval clock: when the application started and when the last full-screen
/// advert closed, in UTC. Each scene keeps its own: a new scene is a new start of the game, and two
/// scenes side by side (tests) never share one.
public static class AdsIntervals
{
    public const string FIRST_LAUNCH_DATE_KEY = "FIRST_LAUNCH_DATE";

    sealed class Run
    {
        public DateTime InitTime, LastShow;
        // the same moments on the scene's real-time clock, which a changed system date leaves alone
        public double InitReal, LastShowReal;
        public bool ShowedOnce;
    }

    static Scene S => Scene.Current;

    static Run Current
    {
        get
        {
            var scene = S;
            var services = scene.Services;
            lock (services.Gate)
            {
                var run = services.Get<Run>();
                if (run != null) return run;
                var start = UtcClock.Of(scene).Now - TimeSpan.FromSeconds(scene.Clock.Time);
                var startReal = scene.Clock.RealTime - scene.Clock.Time;
                run = new Run { InitTime = start, LastShow = start, InitReal = startReal, LastShowReal = startReal };
                services.Set(run);
                return run;
            }
        }
    }

    // by the wall clock, but never less than the real time that passed: a clock set back (a changed
    // system date) then holds adverts for no longer than the interval itself
    static double Since(DateTime utc, double real)
    {
        var scene = S;
        var byUtc = (UtcClock.Of(scene).Now - utc).TotalSeconds;
        return Math.Max(byUtc, scene.Clock.RealTime - real);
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
        var now = UtcClock.UtcNow;
        var real = S.Clock.RealTime;
        lock (r)
        {
            r.LastShow = now;
            r.LastShowReal = real;
        }
    }

    public static DateTime lastTimeShow { get { var r = Current; lock (r) return r.LastShow; } }

    public static double secondsAfterLastAds
    {
        get { var r = Current; lock (r) return Since(r.LastShow, r.LastShowReal); }
    }

    public static double secondsAfterInit
    {
        get { var r = Current; lock (r) return Since(r.InitTime, r.InitReal); }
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

    public static double secondsAfterFirstLaunch => (UtcClock.UtcNow - firstLauncDate).TotalSeconds;
}
