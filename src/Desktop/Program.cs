using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Engine.RaylibBackend;
using Quillbrook.Authoring;
using Quillbrook.Authoring.Windows;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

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
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Quillbrook: no display found ({noDisplay}); the game needs a desktop session with X11 and OpenGL");
            return 1;
        }

        // a data folder that is not absolute would follow wherever the game happened to be started
        var dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : AppInfo.DefaultDataFolder("Quillbrook");
        if (dataDir == null)
        {
            Console.Error.WriteLine("Quillbrook: cannot use the data folder: neither XDG_DATA_HOME nor HOME names an existing absolute folder; name one with --data-dir");
            return 1;
        }
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Quillbrook: cannot use the data folder {dataDir}: {e.Message}");
            return 1;
        }

        var language = options.Language ?? CultureInfo.CurrentUICulture.Name;
        var window = new WindowOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            DataDir = dataDir,
            Language = language,
            Seed = options.Seed,
            PerfPath = options.Perf,
            CheckFrames = options.CheckFrames,
        };
        // the window system takes a good part of the start-up: what needs no window (the log, the
        // preferences, the system's fonts) is read beside it, and the window shows only once the
        // preferences could be read
        var early = new EarlyWork(() => ReadFiles(options, args, dataDir, window), () => FontLibrary.FromSystem(language));
        RaylibHost.OpenWindow(window);
        DisplayProbe.Release();
        var (logFile, prefs) = early.Files();
        using var log = logFile;
        if (prefs == null)
        {
            RaylibHost.CloseUnused();
            early.Fonts().Dispose();
            return 1;
        }

        using var host = new RaylibHost(window, prefs, early.Fonts);
        return Play(host, options);
    }

    /// The game in the shown window. Kept apart from Main, so the assemblies of the game are
    /// loaded and compiled once the first frame is on screen, not before the window is opened.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static int Play(RaylibHost host, Options options)
    {
        var settings = Platform.GameSettings.Load(AppContext.BaseDirectory, host.Scene.App.PersistentDataPath, options.Publisher);
        GameEntry.BuildScene(host.Scene, settings);
        // the game refused to start on broken content: say why instead of showing an empty window
        if (GameManager.Instance.ContentError is { } broken)
        {
            Console.Error.WriteLine("Quillbrook: " + broken);
            return 1;
        }
        // the game's own brick as the window's icon
        if (host.Scene.Assets.TryGet<Sprite>("UI/DAY/2048", out var icon)) host.SetIcon(icon);

        SelfPlay.Attach(host, options.AutoPlay);
        using var signals = new QuitSignals(host);
        var shotWritten = host.Run();
        Log.Info("Quillbrook ends");
        return shotWritten ? 0 : 1;
    }

    /// The work of the start-up that needs no window, on a thread of its own beside the window's
    /// start (a plain thread: the thread pool's own start would cost the main thread milliseconds
    /// before the window is asked for): first the files, then the system's fonts.
    sealed class EarlyWork
    {
        readonly Thread _thread;
        readonly ManualResetEventSlim _filesRead = new(false);
        (LogFile?, PreferenceStore?) _files;
        volatile bool _filesDone;
        FontLibrary? _fonts;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? _failure;

        public EarlyWork(Func<(LogFile?, PreferenceStore?)> files, Func<FontLibrary> fonts)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    _files = files();
                    _filesDone = true;
                    _filesRead.Set();
                    _fonts = fonts();
                }
                catch (Exception e) { _failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
                finally { _filesRead.Set(); }
            }) { IsBackground = true, Name = "start-up files" };
            _thread.Start();
        }

        public (LogFile?, PreferenceStore?) Files()
        {
            _filesRead.Wait();
            if (!_filesDone) _failure!.Throw();
            return _files;
        }

        public FontLibrary Fonts()
        {
            _thread.Join();
            _failure?.Throw();
            return _fonts!;
        }
    }

    /// The log and the preferences (null when their file cannot be read: the game then stops, and
    /// says why), and the loading window's colours.
    static (LogFile?, PreferenceStore?) ReadFiles(Options options, string[] args, string dataDir, WindowOptions window)
    {
        var logFile = OpenLog(dataDir, out var logProblem);
        Log.Sink = Log.ToFileAndConsole(logFile, options.Verbose);
        if (logProblem != null) Log.Warning($"no log file in {dataDir}: {logProblem}");
        Log.Info($"Quillbrook {string.Join(' ', args)}");

        if (options.Language != null && !Speaks(options.Language))
            Log.Warning($"--lang {options.Language} is not one of the game's languages (en, zh-CN, zh-TW); playing in English");

        PreferenceStore prefs;
        try { prefs = new PreferenceStore(Path.Combine(dataDir, PreferenceStore.FileName)); }
        catch (PreferenceFileUnreadableException e)
        {
            // the file stays as it is: the progress in it may be fine once it can be read again
            logFile?.Write(LogLevel.Error, e.Message);
            Console.Error.WriteLine("Quillbrook: " + e.Message);
            return (logFile, null);
        }

        // the loading window's colours from the first frame, before the scene exists
        if (WindowStyle.FromContentFolder(new AppInfo().StreamingAssetsPath, GameConstant.DefType) is { } look)
            window.Backdrop = (look.LoadTop, look.LoadBottom);
        return (logFile, prefs);
    }

    static LogFile? OpenLog(string dataDir, out string? problem)
    {
        problem = null;
        try { return LogFile.Open(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// Whether the game has texts for the language: English and the Chinese ones.
    static bool Speaks(string culture)
    {
        var c = culture.Replace('_', '-');
        return Localization.FromCulture(c) != LanguageEnum.English
            || c.Equals("en", StringComparison.OrdinalIgnoreCase) || c.StartsWith("en-", StringComparison.OrdinalIgnoreCase);
    }
}
