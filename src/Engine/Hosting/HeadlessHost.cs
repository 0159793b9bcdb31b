using System.Numerics;

namespace Quillbrook.Engine;

/// The scene and frame loop without a window, for tests and tools: nothing is drawn or heard, the
/// clock moves by a fixed step per frame, and the pointer and keys are scripted in canvas units.
public sealed class HeadlessHost : IDisposable
{
    readonly bool _ownsDataDir;

    public Scene Scene { get; }
    public EngineLoop Loop { get; }
    public string DataDir { get; }
    /// Real seconds per frame.
    public double FrameTime { get; set; } = 1.0 / 60.0;
    /// Build the draw list only for the presses and releases that need it (see
    /// `EngineLoop.DrawListOnDemand`); for long runs that play through the pointer.
    public bool DrawListOnDemand { get => Loop.DrawListOnDemand; set => Loop.DrawListOnDemand = value; }

    public HeadlessHost(string? dataDir = null, int? seed = null, string? language = null, string? contentDir = null,
        string region = "en-US", string? company = null, Func<bool>? network = null, string? identifier = null)
    {
        if (dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "quillbrook-test-" + Guid.NewGuid().ToString("N"));
            _ownsDataDir = true;
        }
        Directory.CreateDirectory(dataDir);
        DataDir = dataDir;
        var app = new AppInfo
        {
            PersistentDataPath = dataDir,
            SystemLanguage = language ?? "en-US",
            // a fixed region, so a test never depends on the machine's locale
            SystemRegion = region,
            CompanyName = company ?? new AppInfo().CompanyName,
            Identifier = identifier ?? new AppInfo().Identifier,
            IsNetworkReachable = network ?? (static () => true),
            StreamingAssetsPath = contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"),
        };
        var screen = new ScreenInfo();
        screen.Resize(540, 960);
        Scene = new Scene(new PreferenceStore(Path.Combine(dataDir, PreferenceStore.FileName)), app, screen, seed: seed);
        Loop = new EngineLoop(Scene, new NullRenderer());
    }

    public InputState Input => Scene.Input;
    public GameClock Clock => Scene.Clock;

    /// The game asked to close (`AppInfo.Quit`): the quit path has run and no frame runs any more.
    public bool Ended { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Ended; i++)
        {
            Loop.RunFrame(FrameTime);
            // as the window's loop does: the frame that asked is the last, then the game quits
            if (!Scene.App.QuitRequested) continue;
            Ended = true;
            Loop.Quit();
        }
    }

    /// Runs frames until at least this much real time has passed.
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        Step(Math.Max(frames, 0));
    }

    /// Runs frames until the condition holds; false if it never did within the limit.
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(Vector2 canvas) => Input.FeedPointerDown(canvas);
    public void PointerMove(Vector2 canvas) => Input.FeedPointerMove(canvas);
    public void PointerUp(Vector2 canvas) => Input.FeedPointerUp(canvas);

    /// Press, one frame, release, one frame.
    public void Tap(Vector2 canvas)
    {
        PointerDown(canvas); Step();
        PointerUp(canvas); Step();
    }

    /// Press at one point, move to another over some frames, release there.
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from); Step();
        for (var i = 1; i <= frames; i++) { PointerMove(Vector2.Lerp(from, to, i / (float)frames)); Step(); }
        PointerUp(to); Step();
    }

    public void PressKey(Key k)
    {
        Input.FeedKeyDown(k); Step();
        Input.FeedKeyUp(k); Step();
    }

    public void Focus(bool hasFocus) { Scene.Current = Scene; Scene.NotifyFocus(hasFocus); }
    public void Pause(bool paused) { Scene.Current = Scene; Scene.NotifyPause(paused); }
    public void Quit() => Loop.Quit();

    public void Dispose()
    {
        if (Scene.CurrentOrNull == Scene) Scene.Current = null!;
        // saves and captures written on workers must not land in a folder deleted under them
        Scene.WaitForBackgroundWork(TimeSpan.FromSeconds(10));
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
