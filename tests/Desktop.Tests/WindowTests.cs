using System.Diagnostics;
using Quillbrook.Desktop;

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
        var png = PngFile.Read(shot);
        // the default 540 x 960 window holds the 9:16 canvas exactly
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours: little was drawn");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        var (code, stdout, stderr) = Run(["--frames", "1"], psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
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
