using Quillbrook.Engine;

namespace Quillbrook;

/// The kit's one interval clock: when the application started and when the last full-screen
/// advert closed, in UTC.
public static class AdsIntervals
{
    public const string FIRST_LAUNCH_DATE_KEY = "FIRST_LAUNCH_DATE";

    static readonly object Gate = new();
    public static bool isInitied;
    static DateTime _initTime;
    static DateTime _lashShowTime;
    static Scene? _run;

    public static void CheckInit()
    {
        lock (Gate)
        {
            // a new scene is a new start of the game: its run begins afresh
            var scene = Scene.CurrentOrNull;
            if (isInitied && scene == _run) return;
            _run = scene;
            IntervalsSettings.isShowedOnce = false;
            var elapsed = scene?.Clock.Time ?? 0;
            _initTime = DateTime.UtcNow - TimeSpan.FromSeconds(elapsed);
            _lashShowTime = _initTime;
            isInitied = true;
        }
    }

    public static void OnAdsWatch()
    {
        CheckInit();
        lock (Gate) _lashShowTime = DateTime.UtcNow;
    }

    public static DateTime lastTimeShow { get { CheckInit(); lock (Gate) return _lashShowTime; } }
    public static double secondsAfterLastAds { get { CheckInit(); lock (Gate) return (DateTime.UtcNow - _lashShowTime).TotalSeconds; } }
    public static double secondsAfterInit { get { CheckInit(); lock (Gate) return (DateTime.UtcNow - _initTime).TotalSeconds; } }
}
