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
                var start = DateTime.UtcNow - TimeSpan.FromSeconds(scene.Clock.Time);
                run = new Run { InitTime = start, LastShow = start };
                services.Set(run);
                return run;
            }
        }
    }

    public static bool isInitied => Scene.CurrentOrNull?.Services.Get<Run>() != null;

    public static void CheckInit() => _ = Current;

    /// Whether a full-screen advert has been shown in this run.
    public static bool isShowedOnce
    {
        get { var r = Current; lock (r) return r.ShowedOnce; }
        set { var r = Current; lock (r) r.ShowedOnce = value; }
    }

    public static void OnAdsWatch()
    {
        var r = Current;
        lock (r) r.LastShow = DateTime.UtcNow;
    }

    public static DateTime lastTimeShow { get { var r = Current; lock (r) return r.LastShow; } }
    public static double secondsAfterLastAds { get { var r = Current; lock (r) return (DateTime.UtcNow - r.LastShow).TotalSeconds; } }
    public static double secondsAfterInit { get { var r = Current; lock (r) return (DateTime.UtcNow - r.InitTime).TotalSeconds; } }
}
