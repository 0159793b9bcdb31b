using System.Diagnostics;
using Quillbrook.Desktop;
using Quillbrook.Engine;

namespace Quillbrook.Tests;

/// The real executable in a real window (the test script runs these under a virtual X screen).
public class WindowTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "quillbrook-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    internal static string Executable()
    {
        // the tests run from tests/Desktop.Tests/bin/<config>/net10.0; the game is built beside it
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var config = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Quillbrook.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "src", "Desktop", "bin", config, "net10.0", "Quillbrook.dll");
        Assert.True(File.Exists(dll), $"the game is not built at {dll}");
        return dll;
    }

    static (int code, string stdout, string stderr) Run(IEnumerable<string> args, Action<ProcessStartInfo>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable());
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the game did not exit within two minutes"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_window_runs_its_frames_and_writes_a_screenshot_of_the_canvas()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display: run ./test.sh");
        var shot = Path.Combine(_dir, "shots", "first.png");
        var (code, _, stderr) = Run(["--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--seed", "7"]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var png = FrameImage.ReadPng(shot);
        // the default 540 x 960 window holds the 9:16 canvas exactly
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(DistinctColours(png) > 200, $"only {DistinctColours(png)} colours: little was drawn");
    }

    [Fact]
    public void Frames_drawn_again_only_where_they_changed_look_like_frames_drawn_whole()
    {
        // --check-frames draws each frame made in pieces whole over it and compares the two
        var perf = Path.Combine(_dir, "frames.perf");
        var (code, stdout, stderr) = Run(["--frames", "900", "--autoplay", "--perf", perf, "--check-frames", "--verbose",
            "--data-dir", Path.Combine(_dir, "data"), "--seed", "7"]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var line = stdout.Split('\n').Single(l => l.StartsWith("perf game: frames_drawn", StringComparison.Ordinal));
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int Figure(string name) => (int)double.Parse(f[Array.IndexOf(f, name) + 1], System.Globalization.CultureInfo.InvariantCulture);
        var said = stdout + stderr;
        if (said.Contains("does not keep its last frame", StringComparison.Ordinal))
        {
            // a display whose swaps lose the last frame: everything is drawn whole
            Assert.Equal(0, Figure("in_pieces"));
            return;
        }
        Assert.Contains("the window keeps its last frame", said);
        Assert.True(Figure("in_pieces") > 300, line);
        // the still pictures under the board are copied from a texture, in pieces and whole
        Assert.True(Figure("underlays") > 0, line);
        Assert.True(Figure("mismatched") == 0, line);
    }

    [Fact]
    public void Nothing_is_painted_in_play_from_a_full_board_through_the_game_over_to_the_next_game()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display: run ./test.sh");
        // a classic game saved with every cell filled and no two neighbours equal: the next shot
        // ends it, so the run meets the continue offer, the results and a new game
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var prefs = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName));
        var counts = new int[13];
        for (var c = 0; c < 5; c++)
        {
            var values = new List<string>();
            for (var r = 0; r < 7; r++)
            {
                var e = 1 + (r * 5 + c * 2) % 13;
                values.Add((1 << e).ToString(System.Globalization.CultureInfo.InvariantCulture));
                counts[e - 1]++;
            }
            prefs.SetString(c.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Join(":", values));
        }
        prefs.SetString("BRICKNUMDIC", string.Join(":", counts));
        foreach (var key in new[] { "COURSE", "NEWGAMER", "FIRSTTOUCH", "C_PROCESSFIRSTSHOOT", "BOOLCONTINUEGAME", "PROCESSOPEN" }) prefs.SetInt(key, 1);
        prefs.SetInt("BRICKCOUNT", 35);
        prefs.SetInt("AUDIO", 0);
        Assert.True(prefs.Save());

        var perf = Path.Combine(_dir, "play.perf");
        var (code, _, stderr) = Run(["--frames", "1200", "--autoplay", "--perf", perf, "--data-dir", data, "--seed", "7"]);
        Assert.True(code == 0, $"exit {code}: {stderr}");

        // after the first frame waiting for a shot, the only picture painted is the capture of the
        // finished board, uploaded for the results on purpose; no glyph atlas is built at all
        var lines = File.ReadAllLines(perf);
        var firstPlay = lines.Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).First(f => f[1] == "wait")[0];
        var play = int.Parse(firstPlay, System.Globalization.CultureInfo.InvariantCulture);
        var inPlay = lines.Where(l => l.StartsWith("# painted ", StringComparison.Ordinal) || l.StartsWith("# atlas ", StringComparison.Ordinal))
            .Where(l => int.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture) >= play)
            .Where(l => l.Split(' ')[3] != "WinTexture").ToList();
        Assert.True(inPlay.Count == 0, string.Join("\n", inPlay));
        Assert.Contains(lines, l => l.StartsWith("# painted ", StringComparison.Ordinal) && l.Split(' ')[3] == "WinTexture");
    }

    static int DistinctColours(FrameImage png)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < png.Rgba.Length; i += 4) set.Add(png.Rgba[i] << 16 | png.Rgba[i + 1] << 8 | png.Rgba[i + 2]);
        return set.Count;
    }

    /// Pixels in a box (fractions of the picture) whose brightness passes the test.
    static int Count(FrameImage png, float x0, float y0, float x1, float y1, Func<float, bool> brightness)
    {
        var n = 0;
        for (var y = (int)(y0 * png.Height); y < (int)(y1 * png.Height); y++)
        for (var x = (int)(x0 * png.Width); x < (int)(x1 * png.Width); x++)
        {
            var i = (y * png.Width + x) * 4;
            if (brightness((png.Rgba[i] * 0.3f + png.Rgba[i + 1] * 0.59f + png.Rgba[i + 2] * 0.11f) / 255f)) n++;
        }
        return n;
    }

    [Fact]
    public void In_Chinese_the_home_window_shows_its_title_coin_count_and_digits()
    {
        // Latin and digits come from the Latin face even when the Chinese face has none of them
        var shot = Path.Combine(_dir, "zh.png");
        var (code, _, stderr) = Run(["--frames", "480", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--lang", "zh-CN", "--seed", "7"]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("no font with Chinese characters", stderr);
        var png = FrameImage.ReadPng(shot);

        static bool Dark(float l) => l < 0.4f;
        static bool White(float l) => l > 0.93f;
        Assert.True(Count(png, 0.06f, 0.16f, 0.94f, 0.25f, Dark) > 2000, "the title \"Quillbrook\" is drawn");
        // the coin count "0" sits in the white pill beside the coin, left of the plus button
        Assert.True(Count(png, 0.15f, 0.035f, 0.35f, 0.08f, Dark) > 40, "the coin count is drawn");
        // the logo bricks 2 4 8 16 32 carry white digits
        Assert.True(Count(png, 0.08f, 0.33f, 0.92f, 0.41f, White) > 600, "the bricks' digits are drawn");
        // "最高分：0": the best score's digit after the colon
        Assert.True(Count(png, 0.575f, 0.435f, 0.63f, 0.475f, Dark) > 30, "the best score's digit is drawn");
    }

    /// A display number no X server answers on.
    static string DeadDisplay()
    {
        for (var n = 150; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    public enum Refusal { NoDisplay, DeadDisplay, MissingHome, RelativeHome, PrefsIsAFolder, PrefsGiveAnIoError }

    /// Environments the game cannot run in: each is named in one line on the console, exit 1,
    /// before any window opens, and nothing of the player's is touched.
    [Theory]
    [InlineData(Refusal.NoDisplay, "display")]
    [InlineData(Refusal.DeadDisplay, "cannot open the display")]
    [InlineData(Refusal.MissingHome, "data folder")]
    [InlineData(Refusal.RelativeHome, "data folder")]
    [InlineData(Refusal.PrefsIsAFolder, "prefs.json")]
    [InlineData(Refusal.PrefsGiveAnIoError, "prefs.json")]
    public void A_setting_the_game_cannot_use_is_said_in_one_line_and_exits_1(Refusal what, string named)
    {
        var cwd = Path.Combine(_dir, "started-here");
        Directory.CreateDirectory(cwd);
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        if (what == Refusal.PrefsIsAFolder) Directory.CreateDirectory(prefs);
        // reading the start of a process's memory fails with EIO: a real read error, even for root
        if (what == Refusal.PrefsGiveAnIoError) File.CreateSymbolicLink(prefs, "/proc/self/mem");
        var ownFolder = what is Refusal.MissingHome or Refusal.RelativeHome;
        string[] args = ownFolder ? ["--frames", "1"] : ["--frames", "1", "--data-dir", data];

        var (code, stdout, stderr) = Run(args, psi =>
        {
            psi.WorkingDirectory = cwd;
            switch (what)
            {
                case Refusal.NoDisplay:
                    psi.Environment.Remove("DISPLAY");
                    psi.Environment.Remove("WAYLAND_DISPLAY");
                    break;
                case Refusal.DeadDisplay:
                    psi.Environment["DISPLAY"] = DeadDisplay();
                    break;
                case Refusal.MissingHome:
                    psi.Environment["HOME"] = Path.Combine(_dir, "no-such-home");
                    psi.Environment.Remove("XDG_DATA_HOME");
                    break;
                case Refusal.RelativeHome:
                    psi.Environment["HOME"] = "home";
                    psi.Environment["XDG_DATA_HOME"] = "data";
                    break;
            }
            // the .NET host itself keeps out of the home folder
            psi.Environment["DOTNET_CLI_HOME"] = Path.Combine(_dir, "dotnet-home");
            psi.Environment["DOTNET_NOLOGO"] = "1";
        });

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Quillbrook: ", line);
        Assert.Contains(named, line);
        // no saves beside wherever the game was started, and the unreadable file is where it was
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        if (what == Refusal.PrefsIsAFolder) Assert.True(Directory.Exists(prefs));
        if (what == Refusal.PrefsGiveAnIoError) Assert.Equal("/proc/self/mem", new FileInfo(prefs).LinkTarget);
        Assert.Empty(Directory.GetFiles(data, "prefs.json.corrupt-*"));
    }

    [Theory]
    [InlineData("under-a-file")]
    [InlineData("a-folder")]
    public void A_screenshot_that_cannot_be_written_exits_1(string where)
    {
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        Directory.CreateDirectory(Path.Combine(_dir, "a-folder"));
        var shot = where == "under-a-file" ? Path.Combine(blocker, "shot.png") : Path.Combine(_dir, "a-folder");
        var data = Path.Combine(_dir, "data");

        var (code, _, stderr) = Run(["--frames", "30", "--screenshot", shot, "--data-dir", data]);

        Assert.Equal(1, code);
        Assert.Contains("could not write the screenshot", stderr);
        // the quit path ran all the same
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void Diagnostics_go_to_the_log_file_and_the_console_keeps_to_warnings()
    {
        var data = Path.Combine(_dir, "data");
        var (code, _, quiet) = Run(["--frames", "30", "--data-dir", data, "--lang", "fr"]);
        Assert.True(code == 0, quiet);
        var log = File.ReadAllText(Path.Combine(data, "quillbrook.log"));
        Assert.Contains("### Scale All", log);
        Assert.DoesNotContain("### Scale All", quiet);
        Assert.All(quiet.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches("^(warning|error): ", l));
        // an unknown language is named once, and the game goes on in English
        var lang = Assert.Single(quiet.Split('\n').Where(l => l.Contains("--lang", StringComparison.Ordinal)));
        Assert.Contains("fr", lang);
        Assert.Contains("English", lang);
        Assert.Equal(2, new Quillbrook.Engine.PreferenceStore(Path.Combine(data, "prefs.json")).GetInt("Localization_Key", -1));

        // the next run keeps this run's file once, as .1; --verbose shows everything
        var (_, _, loud) = Run(["--frames", "30", "--data-dir", data, "--verbose"]);
        Assert.Contains("### Scale All", loud);
        Assert.Equal(log, File.ReadAllText(Path.Combine(data, "quillbrook.log.1")));
        Run(["--frames", "30", "--data-dir", data]);
        Assert.DoesNotContain("--lang fr", File.ReadAllText(Path.Combine(data, "quillbrook.log.1")));
        Assert.False(File.Exists(Path.Combine(data, "quillbrook.log.2")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_named_and_the_game_exits_1()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var (code, _, stderr) = Run(["--frames", "1", "--data-dir", Path.Combine(file, "saves")]);
        Assert.Equal(1, code);
        Assert.Contains("data folder", stderr);
    }

    [Fact]
    public void A_bad_option_exits_2_with_the_usage()
    {
        var (code, _, stderr) = Run(["--frames", "lots"]);
        Assert.Equal(2, code);
        Assert.Contains("--frames", stderr);
        Assert.Contains("Usage", stderr);
    }

    public static TheoryData<string[], string?> BadOptions => new()
    {
        { ["--frames"], "--frames" },
        { ["--frames", "0"], "--frames" },
        { ["--frames", "-3"], "--frames" },
        { ["--seed", "x"], "--seed" },
        { ["--screenshot"], "--screenshot" },
        { ["--data-dir", "--seed", "1"], "--data-dir" },
        { ["--lang", "en;rm -rf"], "--lang" },
        { ["--fullscreen"], "--fullscreen" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Mistakes_in_the_options_are_named(string[] args, string? named)
    {
        Assert.Null(Options.Parse(args, out var error));
        Assert.Contains(named!, error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = Options.Parse(["--frames", "30", "--screenshot", "a b.png", "--data-dir", "/tmp/x", "--lang", "zh-TW", "--seed", "-5"], out var error);
        Assert.Null(error);
        Assert.Equal((30, "a b.png", "/tmp/x", "zh-TW", -5), (o!.Frames, o.Screenshot, o.DataDir, o.Language, o.Seed));
    }
}
