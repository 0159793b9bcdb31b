using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillbrook.Engine;
using Quillbrook.Authoring;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Bench;

/// Headless frames of the scene a player runs: the game built by its entry, past the loading
/// window, started from the home window's Play button with a pointer press, the HUD up, the
/// draw list built every frame. A full board (five columns of six) waits for a shot, a shot's
/// landing chains over two merge passes, and a window stands open over the board. Divide the
/// shot's time and bytes by <see cref="FramesPerShot"/> (printed at set-up) for a resolving frame.
/// The renderer is the headless one: the window's own drawing is measured by bench/window.sh.
[MemoryDiagnoser]
public class BoardBenchmark
{
    PlayerScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new PlayerScene("board");

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void WaitingFrame() => _scene.Frame();

    [Benchmark]
    public int ChainShot() => _scene.ChainShot();
}

/// A frame with the pause window or the results window open over the full board.
[MemoryDiagnoser]
public class WindowOverBoardBenchmark
{
    PlayerScene _scene = null!;

    [Params("pause", "results")]
    public string Window { get; set; } = "pause";

    [GlobalSetup]
    public void Setup() => _scene = new PlayerScene(Window);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame();
}

/// The game as a player reaches it, for the benchmarks above.
public sealed class PlayerScene : IDisposable
{
    readonly HeadlessHost _host;
    GamePlayManager _play = null!;

    public int FramesPerShot { get; }

    /// screen: "board" alone, or the "pause" or "results" window open over it.
    public PlayerScene(string screen)
    {
        Log.Sink = static (_, _) => { };
        _host = new HeadlessHost(seed: 1);
        GameEntry.BuildScene(_host.Scene);
        var ui = GameUIManager.Instance;
        _host.StepUntil(() => ui.IsUIState(EUIWindow.Home) && !ui.m_Home!.Tweener);

        var data = GameDataManager.Instance;
        data.m_Course = true;
        data.m_DownSpeed = 0f;
        data.m_BricksInfo.Clear();
        for (var a = 0; a < 5; a++)
        {
            var column = new List<int>();
            for (var r = 0; r < 6; r++) column.Add(1 << (5 + 2 * ((a + r) % 4)));
            data.m_BricksInfo[a] = column;
        }
        // the middle column: even powers only, its lower end set up for a 4 + 4, then 8 + 8 chain
        data.m_BricksInfo[2] = new List<int> { 64, 256, 64, 256, 8, 4 };
        data.m_BrickCount = 1;
        Tap(ButtonPosition(ui.m_Home!, "Play"));
        _play = GamePlayManager.Instance;
        _host.StepUntil(() => _play.State == GamePlayManager.GameState.Handle && !ui.UIState());
        data.m_BrickCount = 0;
        _host.Step(10);
        FramesPerShot = ChainShot();
        Console.WriteLine($"// frames per chain shot and its reset landing: {FramesPerShot}");

        switch (screen)
        {
            case "pause": ui.OpenPasuePanel(null, 0); break;
            case "results": ui.OpenGameOverPanel(null, 0); break;
        }
        // the window's opening tween and the first frames of its animations
        _host.StepSeconds(2);
    }

    public void Dispose() => _host.Dispose();

    public void Frame() => _host.Step();

    /// A 4 under the 4 of the middle column and every frame until the board waits again, then the
    /// landing that sets the column up again.
    public int ChainShot()
    {
        var frames = Shoot(4);
        // put the column back as it was: the 16 the chain made becomes an 8, a plain 4 lands under it
        var column = _play.BricksDic[2];
        _play.Model.Set(2, column.Count - 1, 8);
        column[^1].RefreshNumber(8);
        return frames + Shoot(4);
    }

    int Shoot(int value)
    {
        _play.m_Next!.Init(2, value);
        Tap(new Vector2(0, -400));
        var frames = 0;
        do { _host.Step(); frames++; }
        while (_play.State != GamePlayManager.GameState.Handle && frames < 10000);
        return frames;
    }

    void Tap(Vector2 at)
    {
        _host.PointerDown(at);
        _host.Step();
        _host.PointerUp(at);
    }

    static Vector2 ButtonPosition(GameShow window, string name)
    {
        foreach (var b in window.GetComponentsInChildren<Engine.UI.Button>(includeInactive: false))
            if (b.SceneObject.Name == name) return new Vector2(b.Transform.Position.X, b.Transform.Position.Y);
        throw new InvalidOperationException($"no {name} button in {window.Name}");
    }
}
