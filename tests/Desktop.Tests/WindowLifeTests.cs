using Quillbrook.Engine;

namespace Quillbrook.Tests;

/// The running game meeting what a desktop does to it: signals at logout or from a terminal, a
/// minimised window, quick clicks and key presses. Each drives the real window under the test
/// script's virtual X screen.
public sealed class WindowLifeTests : IDisposable
{
    // the Play button of the home window in the default 540 x 960 window
    const int PlayX = 270, PlayY = 540;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "quillbrook-life-" + Guid.NewGuid().ToString("N"));

    public WindowLifeTests()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display: run ./test.sh");
        Directory.CreateDirectory(_dir);
        // an earlier launch finished the tutorial, so Play starts an ordinary game
        var prefs = new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName));
        prefs.SetInt("COURSE", 1);
        Assert.True(prefs.Save());
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    PreferenceStore Saved() => new(Path.Combine(_dir, PreferenceStore.FileName));

    /// Starts the game and a game in it, with a press held long enough for any frame loop; the
    /// window gets the given shape first.
    GameProcess StartPlaying(int width = 540, int height = 960, int playX = PlayX, int playY = PlayY)
    {
        var game = new GameProcess(_dir);
        game.WaitForLog("loading done");
        if (width != 540 || height != 960)
        {
            // at the screen's corner, so all of it can be read back
            GameProcess.Xdotool("windowmove", "--sync", game.Window(), "0", "0");
            GameProcess.Xdotool("windowsize", "--sync", game.Window(), width.ToString(), height.ToString());
        }
        // the home window's own opening animation ignores presses, and on a busy machine it can run
        // long: press again until the game has started
        var window = game.Window();
        for (var attempt = 0; attempt < 10 && game.Count("game starts in mode 0") == 0; attempt++)
        {
            Thread.Sleep(1200);
            GameProcess.Xdotool("mousemove", "--window", window, playX.ToString(), playY.ToString(), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
            for (var wait = 0; wait < 20 && game.Count("game starts in mode 0") == 0; wait++) Thread.Sleep(100);
        }
        game.WaitForLog("game starts in mode 0", seconds: 20);
        return game;
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_signal_quits_the_way_closing_the_window_does(string signal)
    {
        using var game = StartPlaying();
        // nothing of the game in progress is on disk yet
        Assert.False(Saved().HasKey("BRICKNUMDIC"));

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains($"SIG{signal}: quitting", game.Log());
        Assert.Contains("OnApplicationQuit", game.Log());
        // the batch save kept the game to be resumed
        var saved = Saved();
        Assert.True(saved.HasKey("BRICKNUMDIC"), "the game in progress was not saved");
        Assert.True(saved.HasKey("DOWNSPEED"));
    }

    [Fact]
    public void A_minimised_game_is_saved_sleeps_and_loses_nothing_when_killed()
    {
        using var game = StartPlaying();
        game.Minimise();
        game.WaitForLog("OnApplicationPause", seconds: 10);
        Assert.True(Saved().HasKey("BRICKNUMDIC"), "the pause did not save the game in progress");

        // drawing nothing and waiting on the window system costs next to no processor time
        var before = game.CpuTime;
        Thread.Sleep(3000);
        var used = game.CpuTime - before;
        Assert.True(used < TimeSpan.FromSeconds(0.6), $"minimised, the game used {used.TotalSeconds:0.00} s of processor time in 3 s");

        game.Signal("KILL");
        game.WaitForExit();
        Assert.True(Saved().HasKey("BRICKNUMDIC"));
    }

    [Fact]
    public void Quick_clicks_and_key_presses_all_arrive()
    {
        using var game = new GameProcess(_dir);
        game.WaitForLog("loading done");
        // press and release together, as xdotool, a touchpad tap or a quick finger does; a busy
        // machine can still be running the home window's opening, which ignores presses, so a few
        // tries (a lost quick click loses every one of them)
        for (var attempt = 0; attempt < 5 && game.Count("game starts in mode 0") == 0; attempt++)
        {
            Thread.Sleep(1200);
            game.QuickClick(PlayX, PlayY);
            for (var wait = 0; wait < 20 && game.Count("game starts in mode 0") == 0; wait++) Thread.Sleep(100);
        }
        game.WaitForLog("game starts in mode 0", seconds: 10);
        Thread.Sleep(800);

        // Esc pauses and resumes; each quick press must count
        string[] expected = ["game paused", "game resumed", "game paused", "game resumed"];
        for (var i = 0; i < expected.Length; i++)
        {
            GameProcess.Xdotool("key", "--window", game.Window(), "Escape");
            game.WaitForLog(expected[i], times: i / 2 + 1, seconds: 10);
            // the pause window's transition runs before it listens again
            Thread.Sleep(900);
        }

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void The_window_shows_the_loading_colours_from_its_first_frames()
    {
        using var game = new GameProcess(_dir);
        game.Window();
        // the lower part of the canvas, where the loading window shows its plain pastel background
        var seen = new List<(int r, int g, int b)>();
        var until = DateTime.UtcNow.AddMilliseconds(700);
        while (DateTime.UtcNow < until)
        {
            if (game.Pixel(60, 800) is { } p) seen.Add(p);
            Thread.Sleep(20);
        }
        Assert.NotEmpty(seen);
        static bool Pastel((int r, int g, int b) c) => c.r > 140 && c.g > 180 && c.b > 170 && c != (255, 255, 255);
        var share = seen.Count(Pastel) / (double)seen.Count;
        Assert.True(share >= 0.8, $"only {share:P0} of the first frames showed the loading colours: {string.Join(" ", seen.Distinct().Take(6))}");
    }

    [Fact]
    public void A_window_taller_than_9_16_is_filled_to_its_top_and_bottom_with_the_HUD_inside()
    {
        // 9:19.5, as tall as the test script's 1024-pixel screen allows; the canvas grows to
        // 720 x 1559 design units drawn at 0.556 pixels each, so Play is 80 units below the middle
        const int W = 400, H = 866;
        using var game = StartPlaying(W, H, 200, 477);
        Thread.Sleep(1000);

        var letterbox = ((int)(RaylibLetterbox.r * 255), (int)(RaylibLetterbox.g * 255), (int)(RaylibLetterbox.b * 255));
        bool IsBar((int r, int g, int b) c) => Math.Abs(c.r - letterbox.Item1) <= 3 && Math.Abs(c.g - letterbox.Item2) <= 3 && Math.Abs(c.b - letterbox.Item3) <= 3;
        foreach (var y in new[] { 1, 40, H - 40, H - 2 })
        {
            var row = Enumerable.Range(0, 8).Select(i => game.Pixel(25 + i * 50, y)).ToList();
            Assert.All(row, p => Assert.NotNull(p));
            Assert.False(row.All(p => IsBar(p!.Value)), $"row {y} is a bar: {string.Join(" ", row)}");
        }
        // the pause button holds to the top left corner: 290 left of the middle, 140 units above
        // where the design canvas has it
        var pause = game.Pixel(39, 44)!.Value;
        Assert.True((pause.r + pause.g + pause.b) / 3 > 150, $"no pause button in the top corner: {pause}");

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void A_window_wider_than_9_16_shows_the_canvas_between_bars_and_takes_presses_on_it()
    {
        // 900 x 700: the canvas is 394 pixels wide in the middle (x 253 to 647), 0.729 pixels a
        // design pixel of the default window, so Play (270, 540 there) is at (450, 394)
        const int W = 900, H = 700;
        using var game = StartPlaying(W, H, 450, 394);
        Thread.Sleep(1000);

        var letterbox = ((int)(RaylibLetterbox.r * 255), (int)(RaylibLetterbox.g * 255), (int)(RaylibLetterbox.b * 255));
        bool IsBar((int r, int g, int b) c) => Math.Abs(c.r - letterbox.Item1) <= 3 && Math.Abs(c.g - letterbox.Item2) <= 3 && Math.Abs(c.b - letterbox.Item3) <= 3;
        foreach (var y in new[] { 2, H / 2, H - 3 })
        {
            foreach (var x in new[] { 5, 200, 700, W - 5 })
                Assert.True(game.Pixel(x, y) is { } p && IsBar(p), $"({x}, {y}) is not the letterbox: {game.Pixel(x, y)}");
            var canvas = Enumerable.Range(0, 6).Select(i => game.Pixel(270 + i * 70, y)).ToList();
            Assert.All(canvas, p => Assert.NotNull(p));
            Assert.False(canvas.All(p => IsBar(p!.Value)), $"row {y} of the canvas is a bar: {string.Join(" ", canvas)}");
        }

        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
    }

    static readonly Color RaylibLetterbox = Quillbrook.Engine.RaylibBackend.RaylibRenderer.DefaultLetterbox;
}
