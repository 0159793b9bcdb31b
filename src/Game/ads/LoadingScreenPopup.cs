using System.Collections;
using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using EngineLog = Quillbrook.Engine.Log;

namespace Quillbrook.Ads;

/// Covers the screen before a full-screen advert: a spinner while the unit finishes loading, or
/// first an "ads break" countdown. Game time stands still while it shows; it gives up after 4 s
/// of waiting for the load. Everything here runs on real time.
public class LoadingScreenPopup : Behaviour
{
    public const float _timeToShow = 4.0f;

    public AdsLoadingScreenTimings _timings = new();
    public bool isSetLegacy = true;
    public float _timeAdsBreakCounting = 2.5f;
    public int _adsBreakCountingTicks = 3;
    public SceneObject? _panel;
    public Text? _textCountdown;
    /// Turns while the popup waits; real time, since game time is stopped.
    public Transform? _spinner;
    public float spinnerSpeed = -300f;
    AdsLoadingScreenTimings? _timingsCurrent;
    AdUnit? _adUnit;
    Action? _actionOnShow, _onFail;
    public bool isAdsBreak;
    bool _isShowing;
    public float timer;
    public float timeEnabled;
    public bool _isTimeStop = true;
    float _timescale = 1f;

    // the routine still counts down or waits for the load (as opposed to a popup that stays up
    // after its routine handed over to the advert); and which routine is the live one
    bool _inPhases;
    bool _actionRan;
    int _run;

    /// The scene's popup: the first one made, else the one found in the scene; none without one.
    public static LoadingScreenPopup? instance
    {
        get
        {
            var scene = Scene.CurrentOrNull;
            if (scene == null) return null;
            var services = scene.Services;
            lock (services.Gate)
            {
                var registered = services.Get<LoadingScreenPopup>();
                if (registered != null && !registered.IsDestroyed) return registered;
                var found = scene.FindObjectOfType<LoadingScreenPopup>(includeInactive: true);
                if (found != null && !found.IsDestroyed) services.Set(found);
                return found;
            }
        }
    }

    protected override void Awake()
    {
        var scene = SceneObject.Scene ?? Scene.Current;
        var services = scene.Services;
        lock (services.Gate)
        {
            if (services.Get<LoadingScreenPopup>() is { IsDestroyed: false }) return;
            services.Set(this);
        }
        scene.DontDestroyOnLoad(SceneObject);
        _panel?.SetActive(false);
    }

    public bool isShowing => _isShowing;

    public AdsLoadingScreenTimings timings => _timingsCurrent ?? _timings;
    public void SetTimings(AdsLoadingScreenTimings? timings) => _timingsCurrent = timings;

    public float timeAdsBreakCounting => isSetLegacy ? _timeAdsBreakCounting : timings.timeToShow;
    public int startingCount => isSetLegacy ? _adsBreakCountingTicks + 1 : timings.startingCount;

    public float TimeSinceShowed => Time.realtimeSinceStartup - timeEnabled;

    /// Whether the popup is up. Showing it stops game time (when asked to) and remembers the
    /// scale; hiding it puts that scale back.
    public bool State
    {
        get => _panel is { ActiveSelf: true };
        set
        {
            if (_panel == null || value == State) return;
            if (value)
            {
                _panel.SetActive(true);
                if (_isTimeStop)
                {
                    _timescale = Time.timeScale;
                    Time.timeScale = 0f;
                }
                timeEnabled = Time.realtimeSinceStartup;
            }
            else
            {
                _panel.SetActive(false);
                if (_isTimeStop) Time.timeScale = _timescale;
            }
        }
    }

    public void Show(AdUnit unit, Action? onShow, Action? onFail)
    {
        _adUnit = unit;
        _actionOnShow = onShow;
        _onFail = onFail;
        if (_isShowing)
        {
            timer = 0f;
            return;
        }
        StartRoutine(isAdsBreak ? Showing(timeAdsBreakCounting, true) : Showing(0.001f, false));
    }

    public void Hide()
    {
        if (!_isShowing) return;
        EngineLog.Info("##### HIDE");
        // a caller waiting for a rewarded result must hear back even when the routine is cut short
        var fail = _inPhases && !_actionRan ? _onFail : null;
        _adUnit = null;
        _actionOnShow = null;
        _onFail = null;
        _isShowing = false;
        _inPhases = false;
        _run++;
        timer = 5f;
        State = false;
        if (fail == null) return;
        EngineLog.Info("###Spinner: FAIL Action!");
        fail();
    }

    IEnumerator Showing(float preShow, bool countdown)
    {
        var run = ++_run;
        _actionRan = false;
        State = true;
        _isShowing = true;
        _inPhases = true;
        if (!countdown && _textCountdown != null) _textCountdown.Value = "";
        yield return null;
        timer = 0f;
        while (Live(run) && timer < preShow)
        {
            if (countdown && _textCountdown != null)
            {
                // rounded up, so each number stands for its whole share of the phase and the last
                // one shown is 1 (rounded down, the first would flash for one frame and a 0 follow)
                var n = Math.Max(1, (int)MathF.Ceiling(float.Lerp(startingCount + 1, 0f, timer / preShow)));
                _textCountdown.Value = n.ToString(CultureInfo.InvariantCulture);
            }
            yield return null;
            timer += Time.unscaledDeltaTime;
        }
        if (!Live(run)) yield break;
        if (_textCountdown != null) _textCountdown.Value = "";
        timer = 0f;
        while (Live(run) && timer < _timeToShow)
        {
            if (_adUnit is { loadStatus: AdUnit.LoadStatus.loaded })
            {
                EngineLog.Info("###Spinner: Show Action!");
                _inPhases = false;
                _actionRan = true;
                _actionOnShow?.Invoke();
                yield break;
            }
            yield return null;
            timer += Time.unscaledDeltaTime;
        }
        if (!Live(run)) yield break;
        _inPhases = false;
        if (timer < _timeToShow) yield break;
        EngineLog.Info("###Spinner: FAIL Action!");
        _actionRan = true;
        _onFail?.Invoke();
    }

    bool Live(int run) => _isShowing && run == _run;

    protected override void Update()
    {
        if (!State) return;
        if (_spinner != null) _spinner.LocalRotation += spinnerSpeed * Time.unscaledDeltaTime;
        // a popup left up after its routine (an advert refused at the last moment, one that never
        // reports its close) goes after the longest the routine could have needed; not while the
        // advert it made way for is on screen, whose close hides it and gives the time back
        if (_inPhases || _adUnit is { loadStatus: AdUnit.LoadStatus.showing }) return;
        if (TimeSinceShowed > MathF.Max(_timeToShow, timeAdsBreakCounting) + 0.2f) Hide();
    }
}
