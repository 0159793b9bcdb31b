using System.Diagnostics;
using System.Net.NetworkInformation;
using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// What the window host is asked to do by the executable's options.
public sealed class WindowOptions
{
    public string Title = "Quillbrook";
    public int Width = 540, Height = 960;
    /// Stop after this many frames (null: run until the window closes).
    public int? Frames;
    /// Write the canvas of the last frame here as PNG before exiting.
    public string? ScreenshotPath;
    public string DataDir = "";
    public string Language = "";
    public int? Seed;
    /// The top and bottom colours of the loading window, drawn from the very first frame while
    /// the scene is still being built.
    public (Color top, Color bottom)? Backdrop;
    /// Write per-frame figures and a summary here (`--perf`).
    public string? PerfPath;
    /// Compare every frame drawn in pieces with the same frame drawn whole (`--check-frames`).
    public bool CheckFrames;
}

/// The game in a real window: raylib's window, input, audio and drawing around the same frame
/// loop the headless host runs.
public sealed class RaylibHost : IDisposable
{
    readonly WindowOptions _options;
    readonly RaylibRenderer _renderer;
    readonly RaylibAudioBackend _audio;
    bool _focused = true, _minimised;
    readonly FramePacer _pacer = new();
    volatile bool _quitAsked;
    readonly ManualResetEventSlim _finished = new(false);

    public Scene Scene { get; }
    public EngineLoop Loop { get; }
    /// Runs between frames, after the window's input was read (the autoplayer feeds its own there).
    public Action? BeforeFrame;
    /// Names what the game is doing this frame for the frame figures (`FrameRecorder.Waiting` ...).
    public Func<string>? PerfPhase;

    /// Makes the window, hidden: the window system takes a good part of the start-up, so the work
    /// that decides whether the game can start at all (its preferences) runs beside it, and a
    /// game that cannot start never shows a window. The host's constructor shows it.
    public static void OpenWindow(WindowOptions options)
    {
        // no multisampling: the canvas is drawn into a render texture without it and copied as one
        // rectangle, so a multisampled window only costs memory and CPU
        // our own log says what matters (no audio device, missing fonts) in one line each
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // raylib would wait for the window system inside its frame end while minimised, where
        // nothing of ours runs (no pause, no save, no quit on a signal); the loop below idles itself
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        // Mesa's software renderer starts a raster thread per core; on a canvas this size most of
        // them only wake, wait and spin, and the process burned twice the CPU it needs. A GPU
        // driver ignores this; a player's own setting stands.
        if (OperatingSystem.IsLinux())
            setenv("LP_NUM_THREADS", RasterThreads(DisplayProbe.ScreenPixels).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
    }

    /// Raster threads for the software renderer: enough for the window drawn whole at the size of
    /// the screen, as the player may make it. One thread drew a 1280 x 1024 window whole in time
    /// but not always (its slowest frames took 18 ms), a 1920 x 1080 one at 22 ms; two kept a
    /// 1920 x 1080 one within 17 ms. Each thread beyond the need only costs CPU: at the window's
    /// own size four burned a fifth more of it than one. Unknown screen: four.
    public static int RasterThreads(long screenPixels)
    {
        const long PIXELS_PER_THREAD = 1_200_000;
        if (screenPixels <= 0) return 4;
        return (int)Math.Clamp((screenPixels + PIXELS_PER_THREAD - 1) / PIXELS_PER_THREAD, 1, 4);
    }

    /// Closes a window made by OpenWindow that no host took (the game could not start).
    public static void CloseUnused() => Raylib.CloseWindow();

    /// Shows the window made by OpenWindow for a game whose preferences are open, with the loading
    /// window's colours as its first frame, then sets up the rest. The fonts are the system's for
    /// the game's language, asked for once the first frame is on screen (they may still be being
    /// found beside it).
    public RaylibHost(WindowOptions options, PreferenceStore prefs, Func<FontLibrary> fonts)
    {
        _options = options;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Backdrop is { } backdrop)
        {
            DrawBackdrop(backdrop.top, backdrop.bottom, options.Width, options.Height);
            FrameRecorder.NoteFirstFrame();
        }
        Raylib.SetWindowMinSize(180, 320);
        // Esc belongs to the game (pause), not to raylib
        Raylib.SetExitKey(KeyboardKey.Null);
        GlfwEvents.Install();

        _audio = new RaylibAudioBackend();
        _renderer = new RaylibRenderer(fonts());

        var app = new AppInfo
        {
            PersistentDataPath = options.DataDir,
            SystemLanguage = options.Language,
            IsNetworkReachable = NetworkReachable,
            UrlOpener = OpenInBrowser,
            ClipboardWriter = Raylib.SetClipboardText,
        };
        var screen = new ScreenInfo();
        Scene = new Scene(prefs, app, screen, _audio, options.Seed);
        Loop = new EngineLoop(Scene, _renderer);
        UpdateScreen();
    }

    /// Asks the loop to end as if the window were closed; safe from any thread (a signal handler).
    public void RequestQuit() => _quitAsked = true;

    /// Set once the loop has ended and the quit path (notification, save) has run.
    public WaitHandle Finished => _finished.WaitHandle;

    /// Runs frames until the window closes, the game quits, a quit is requested or the frame limit
    /// is reached, then takes the quit path. False when the screenshot asked for could not be written.
    public bool Run()
    {
        var frames = 0;
        var shotWritten = true;
        using var perf = _options.PerfPath is { } perfPath ? new FrameRecorder(perfPath, "game") : null;
        _renderer.Measure = perf != null;
        _renderer.CheckFrames = _options.CheckFrames;
        if (perf != null)
        {
            _renderer.SpritePainted = perf.SpritePainted;
            _renderer.GlyphAtlasBuilt = perf.GlyphAtlasBuilt;
            perf.GlyphAtlasBytes = () => _renderer.GlyphAtlasBytes;
            perf.SpriteBytes = () => _renderer.SpriteBytes;
            perf.Drawing = () => string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frames_drawn whole {_renderer.WholeFrames} in_pieces {_renderer.PartFrames} underlays {_renderer.UnderlaysMade} pieces_share {(_renderer.PartFrames == 0 ? 0 : _renderer.PartPixels / (double)_renderer.PartFrames / ((long)Scene.Screen.Width * Scene.Screen.Height)):0.000}")
                + (_options.CheckFrames ? $" mismatched {_renderer.MismatchedFrames} largest_difference {_renderer.LargestMismatch}" : "");
        }
        try
        {
            while (!Raylib.WindowShouldClose() && !Scene.App.QuitRequested && !_quitAsked)
            {
                if (_options.Frames is { } limit && frames >= limit) break;
                perf?.BeginFrame();
                var step = _pacer.Step();
                WindowEvents();
                if (_minimised)
                {
                    // a minimised game draws nothing and sleeps between looks at the window system
                    Thread.Sleep(100);
                    Raylib.PollInputEvents();
                    continue;
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                UpdateScreen();
                _pacer.FrameRate = Scene.Clock.TargetFrameRate;
                RaylibInput.Feed(Scene.Input, Scene.Screen);
                BeforeFrame?.Invoke();
                // a stall (a dragged window, a breakpoint) must not become one giant step
                Loop.RunFrame(Math.Min(step, 0.25));
                // drawn or not (a frame like the last is not), the frame lasts its period
                _pacer.Wait();
                Raylib.PollInputEvents();
                perf?.EndFrame(Loop.UpdateEnd, Loop.DrawListEnd, _renderer.DrawEnd, _renderer.DrawEndCpuNs,
                    PerfPhase?.Invoke() ?? FrameRecorder.Other, _renderer.TextureSwitches, _renderer.Rasterised, _renderer.Presented);
                frames++;
            }
            perf?.Finish();
            if (_options.ScreenshotPath is { } path) shotWritten = SaveScreenshot(path);
            Loop.Quit();
        }
        finally
        {
            _finished.Set();
        }
        return shotWritten;
    }

    /// One frame of the loading window's colours, before anything else exists to be drawn.
    static void DrawBackdrop(Color top, Color bottom, int width, int height)
    {
        var screen = new ScreenInfo();
        screen.Resize(Raylib.GetScreenWidth() > 0 ? Raylib.GetScreenWidth() : width, Raylib.GetScreenHeight() > 0 ? Raylib.GetScreenHeight() : height);
        var (x, y, w, h) = screen.Viewport;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRl(RaylibRenderer.DefaultLetterbox));
        Raylib.DrawRectangleGradientV((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(w), (int)MathF.Round(h), RaylibRenderer.ToRl(top), RaylibRenderer.ToRl(bottom));
        Raylib.EndDrawing();
    }

    /// Uses the sprite as the window's icon.
    public unsafe void SetIcon(Sprite sprite)
    {
        const int SIDE = 64;
        var rgba = _renderer.SpritePixels(sprite, SIDE, SIDE);
        fixed (byte* p = rgba)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = p, Width = SIDE, Height = SIDE, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    void UpdateScreen()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != Scene.Screen.Width || h != Scene.Screen.Height) Scene.Screen.Resize(w, h);
        Scene.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    void WindowEvents()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; _renderer.Invalidate(); Scene.NotifyFocus(focused); }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; _renderer.Invalidate(); Scene.NotifyPause(minimised); }
    }

    bool SaveScreenshot(string path)
    {
        try
        {
            var frame = _renderer.CaptureFrame();
            if (frame == null) { Log.Error("no frame was drawn, so there is no screenshot"); return false; }
            var png = frame.ToPng();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            Log.Info($"screenshot written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    static bool NetworkReachable()
    {
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
        }
        catch (NetworkInformationException) { }
        return false;
    }

    static void OpenInBrowser(string url)
    {
        // only web addresses, and as one argument: a crafted text cannot become a command
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"not opening {url}: only web addresses are opened");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        Process.Start(psi)?.Dispose();
    }

    // the runtime's own environment table does not reach native code; libc's does
    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        _finished.Dispose();
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
