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
}

/// The game in a real window: raylib's window, input, audio and drawing around the same frame
/// loop the headless host runs.
public sealed class RaylibHost : IDisposable
{
    readonly WindowOptions _options;
    readonly RaylibRenderer _renderer;
    readonly RaylibAudioBackend _audio;
    bool _focused = true, _minimised;
    int _fps;

    public Scene Scene { get; }
    public EngineLoop Loop { get; }

    public RaylibHost(WindowOptions options)
    {
        _options = options;
        // our own log says what matters (no audio device, missing fonts) in one line each
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetWindowMinSize(180, 320);
        // Esc belongs to the game (pause), not to raylib
        Raylib.SetExitKey(KeyboardKey.Null);

        _audio = new RaylibAudioBackend();
        _renderer = new RaylibRenderer(FontLibrary.FromSystem(options.Language));

        var app = new AppInfo
        {
            PersistentDataPath = options.DataDir,
            SystemLanguage = options.Language,
            IsNetworkReachable = NetworkReachable,
            UrlOpener = OpenInBrowser,
            ClipboardWriter = Raylib.SetClipboardText,
        };
        var screen = new ScreenInfo();
        Directory.CreateDirectory(options.DataDir);
        Scene = new Scene(new PreferenceStore(Path.Combine(options.DataDir, PreferenceStore.FileName)), app, screen, _audio, options.Seed);
        Loop = new EngineLoop(Scene, _renderer);
        UpdateScreen();
    }

    /// Runs frames until the window closes, the game quits or the frame limit is reached.
    public void Run()
    {
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !Scene.App.QuitRequested)
        {
            if (_options.Frames is { } limit && frames >= limit) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            UpdateScreen();
            UpdateFrameRate();
            WindowEvents();
            RaylibInput.Feed(Scene.Input, Scene.Screen);
            // a stall (a dragged window, a breakpoint) must not become one giant step
            Loop.RunFrame(Math.Min(Raylib.GetFrameTime(), 0.25));
            frames++;
        }
        if (_options.ScreenshotPath is { } path) SaveScreenshot(path);
        Loop.Quit();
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

    void UpdateFrameRate()
    {
        var want = Scene.Clock.TargetFrameRate;
        if (want == _fps) return;
        _fps = want;
        Raylib.SetTargetFPS(want);
    }

    void WindowEvents()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; Scene.NotifyFocus(focused); }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; Scene.NotifyPause(minimised); }
    }

    void SaveScreenshot(string path)
    {
        try
        {
            var frame = _renderer.CaptureFrame();
            if (frame == null) { Log.Warning("no frame was drawn, so there is no screenshot"); return; }
            var png = frame.ToPng();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            Log.Info($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot {path}: {e.Message}");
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

    public void Dispose()
    {
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
