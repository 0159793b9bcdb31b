using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillbrook.Engine;
using Quillbrook.Authoring;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.Bench;

/// Headless frames of the real board scene: a full board (five columns of six) waiting for a shot,
/// and a shot whose landing chains over two merge passes. Divide the shot's time by
/// <see cref="FramesPerShot"/> (printed at set-up) for the time per resolving frame.
[MemoryDiagnoser]
public class BoardBenchmark
{
    HeadlessHost _host = null!;
    GamePlayManager _play = null!;

    public static int FramesPerShot;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = static (_, _) => { };
        _host = new HeadlessHost(seed: 1);
        GameEntry.BuildScene(_host.Scene);
        _host.Step();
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
        GamePlayManager.Instance.RefreshInitInfo();
        GamePlayManager.Instance.Show();
        data.m_BrickCount = 0;
        _play = GamePlayManager.Instance;
        _play.ChangeState(GamePlayManager.GameState.Handle);
        _host.Step(10);
        FramesPerShot = ChainShot();
        Console.WriteLine($"// frames per chain shot and its reset landing: {FramesPerShot}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void WaitingFrame() => _host.Step();

    /// A 4 under the 4 of the middle column and every frame until the board waits again, then the
    /// landing that sets the column up again.
    [Benchmark]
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
        _host.PointerDown(new Vector2(0, -400));
        _host.Step();
        _host.PointerUp(new Vector2(0, -400));
        var frames = 0;
        do { _host.Step(); frames++; }
        while (_play.State != GamePlayManager.GameState.Handle && frames < 10000);
        return frames;
    }
}
