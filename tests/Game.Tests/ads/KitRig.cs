/*
 * Builds a complete advertising scene in its constructor and lets tests move it forward one frame
 * at a time. Game time advances only through Step, by 1/60 s a frame, while the SDK's worker runs
 * on real time; Until and Run therefore sleep a millisecond per frame, and Step and StepSeconds do
 * not. Captured log lines are stamped with the scene time at which they arrived, so a test can
 * step to an exact distance from an event. Call UntilReady before relying on a loaded advert, and
 * dispose the rig to stop the capture and remove its data folder.
 */
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;

namespace Quillbrook.Tests.ads;

/// The advertising kit alone in a scene on a manual clock: the real simulated SDK with its worker
/// thread, the ad manager with one unit of each format, no window. Full-screen adverts run to
/// their end by themselves, as the SDK does without a presenter.
public sealed class KitRig : IDisposable
{
    readonly IDisposable _capture;
    /// <summary>
    /// Guards the log list, since lines may arrive from the SDK's worker while the test thread
    /// reads them.
    /// </summary>
    readonly object _logGate = new();
    readonly List<(double time, string line)> _logs = new();
    volatile bool _network = true;

    public Scene Scene { get; }
    public EngineLoop Loop { get; }
    public MediationSdk Sdk { get; }
    public AdNetworksManager Manager { get; }
    public string DataDir { get; }
    public string PrefsFile => Path.Combine(DataDir, PreferenceStore.FileName);

    /// prefsOnDisk: the preference store keeps its file in the data folder (otherwise in memory only).
    public KitRig(float initSeconds = 0.2f, float loadSeconds = 0.2f, float failureRate = 0f, bool showBannerOnLoad = false,
        float interval = 0f, Action<AdNetworksManager>? setUp = null, bool prefsOnDisk = false)
    {
        // A fresh folder per rig keeps tests from seeing each other's preference files.
        DataDir = Path.Combine(Path.GetTempPath(), "quillbrook-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // The lambda reads the flag at each query, so setting Network takes effect in the middle
        // of a test.
        var app = new AppInfo { PersistentDataPath = DataDir, IsNetworkReachable = () => _network };
        var screen = new ScreenInfo();
        screen.Resize(540, 960);
        var prefs = prefsOnDisk ? new PreferenceStore(PrefsFile) : PreferenceStore.InMemory();
        Scene = new Scene(prefs, app, screen, seed: 1);
        Loop = new EngineLoop(Scene, new NullRenderer());
        // Captured only once Scene is assigned, because the callback reads its clock for the time
        // stamp.
        _capture = Log.Capture((_, line) => { lock (_logGate) _logs.Add((Scene.Clock.Time, line)); });

        var worker = new SdkScheduler();
        new SceneObject("SdkClock").AddComponent<SdkClock>().scheduler = worker;
        Sdk = new MediationSdk(new MediationSdkOptions
        {
            InitSeconds = initSeconds, LoadSeconds = loadSeconds, FailureRate = failureRate, InterstitialSeconds = 2f, RewardedSeconds = 3f,
        }, worker);

        var o = new SceneObject("AdNetworksManager");
        // The object stays inactive until its fields are filled, so the manager does not come
        // alive without its SDK and settings.
        o.SetActive(false);
        o.AddComponent<TesselMainThreadDispatcher>();
        Manager = o.AddComponent<AdNetworksManager>();
        Manager.sdk = Sdk;
        Manager.isShowBannerOverlay = false;
        Manager.isShowBannerOverlayAlways = false;
        Manager.settingsDefault = Units(showBannerOnLoad, interval);
        // Runs after the defaults, so a test can override any of them, and before activation, so
        // the manager starts with the result.
        setUp?.Invoke(Manager);
        o.SetActive(true);
    }

    /// <summary>
    /// The interval applies to the default interstitial alone; the mid_game unit is left with
    /// whatever its own intervals field starts as.
    /// </summary>
    public static AdsSettings Units(bool showBannerOnLoad = false, float interval = 0f) => new()
    {
        _bannerUnits = new AdUnitsBanners { _adUnit = new MaxAdsBannerUnit { _name = "banner", identifier = "test-banner", isShowOnLoad = showBannerOnLoad } },
        _interstitialUnits = new AdUnitsInterstitials
        {
            _adUnit = new MaxAdsInterstitialAdUnit
            {
                _name = "interstitial", identifier = "test-inter",
                intervals = new IntervalsSettings { intervals = new IntervalsSetting { delayBetweenAds = interval } },
            },
            _adUnitsCustom = new[] { new MaxAdsInterstitialAdUnit { _name = "mid_game", identifier = "" } },
        },
        _rewardedVideoUnits = new AdUnitsRewardeds { _adUnit = new MaxAdsRewardedAdUnit { _name = "rewarded", identifier = "test-reward" } },
    };

    public bool Network { set => _network = value; }
    public double Time => Scene.Clock.Time;
    /// <summary>
    /// These three look the unit up again at each access and throw while adUnitsCurrent is null.
    /// </summary>
    public RewardedAdUnit Rewarded => Manager.adUnitsCurrent!.rewardedVideoUnits.defaultUnit!;
    public InterstitialAdUnit Inter => Manager.adUnitsCurrent!.interstitialUnits.defaultUnit!;
    public BannerAdUnit Banner => Manager.adUnitsCurrent!.bannerUnits.defaultUnit!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Loop.RunFrame(1.0 / 60);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.51 s is 30.6 frames, so 31 run. The tiny subtraction stops
    /// floating-point noise just above a whole number from costing an extra frame; zero or negative
    /// time runs none.
    /// </summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds * 60 - 1e-9));

    /// Steps until the condition holds, giving the SDK's worker a moment each frame.
    public bool Until(Func<bool> condition, int maxFrames = 1200) =>
        Patience.Until(condition, maxFrames, () => { Thread.Sleep(1); Step(); });

    /// Runs that long with the SDK's worker given its moments, so its events arrive on time.
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60 - 1e-9);
        for (var i = 0; i < frames; i++) { Thread.Sleep(1); Step(); }
    }

    /// <summary>
    /// Waits for the rewarded and interstitial units but not the banner. A rig whose loads are made
    /// to fail must wait on IsInitialized alone.
    /// </summary>
    public void UntilReady()
    {
        Assert.True(Until(() => Manager.IsInitialized), "the manager never initialised");
        Assert.True(Until(() => Rewarded.storedStatus == AdUnit.LoadStatus.loaded && Inter.storedStatus == AdUnit.LoadStatus.loaded), "the adverts never loaded");
    }

    /// <summary>
    /// Hands out a copy made under the lock, so callers can enumerate it while new lines arrive.
    /// </summary>
    public List<(double time, string line)> Logs { get { lock (_logGate) return _logs.ToList(); } }
    public List<string> Lines => Logs.Select(l => l.line).ToList();
    public int Count(string line) => Lines.Count(l => l == line);
    /// <summary>
    /// Takes the earliest match when a line repeats, and throws when there is none.
    /// </summary>
    public double TimeOf(string line) => Logs.First(l => l.line == line).time;

    public void Dispose()
    {
        _capture.Dispose();
        // Cleared only if this rig's scene is still the current one, so a scene made later is left
        // in place.
        if (Scene.CurrentOrNull == Scene) Scene.Current = null!;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
