using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Engine.RaylibBackend;

namespace Quillbrook.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Quillbrook: " + error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        // raylib crashes inside window creation when there is no display to talk to
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Quillbrook: no display found (DISPLAY is not set); the game needs a desktop session with X11 and OpenGL");
            return 1;
        }

        var window = new WindowOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            DataDir = Path.GetFullPath(options.DataDir ?? AppInfo.DefaultDataFolder("Quillbrook")),
            Language = options.Language ?? CultureInfo.CurrentUICulture.Name,
            Seed = options.Seed,
        };
        try { Directory.CreateDirectory(window.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Quillbrook: cannot use the data folder {window.DataDir}: {e.Message}");
            return 1;
        }
        using var host = new RaylibHost(window);
        var settings = Platform.GameSettings.Load(AppContext.BaseDirectory, window.DataDir, options.Publisher);
        GameEntry.BuildScene(host.Scene, settings);
        // the game refused to start on broken content: say why instead of showing an empty window
        if (GameManager.Instance.ContentError is { } broken)
        {
            Console.Error.WriteLine("Quillbrook: " + broken);
            return 1;
        }
        // the game's own brick as the window's icon
        if (host.Scene.Assets.TryGet<Sprite>("UI/DAY/2048", out var icon)) host.SetIcon(icon);
        host.Run();
        return 0;
    }
}
