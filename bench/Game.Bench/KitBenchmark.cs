using BenchmarkDotNet.Attributes;
using Quillbrook.Engine;
using Quillbrook.Platform;
using Quillbrook.Ads;
using Quillbrook.Authoring;
using Quillbrook.Authoring.Windows;
using Quillbrook.Gameplay;

namespace Quillbrook.Bench;

/// The advertising kit on its own: one frame with every unit loaded and idle and the banner up
/// (the kit's whole per-frame cost, engine frame included), and the dispatcher moving 100,000
/// actions queued on a worker thread to the main thread (time per action).
[MemoryDiagnoser]
public class KitBenchmark
{
    const int Actions = 100_000;

    HeadlessHost _idle = null!;
    HeadlessHost _drain = null!;
    TesselMainThreadDispatcher _dispatcher = null!;
    int _ran;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = static (_, _) => { };
        _idle = new HeadlessHost(seed: 1);
        Scene.Current = _idle.Scene;
        WindowArt.Register(_idle.Scene.Assets, WindowStyle.Of(GameConstant.DefType));
        var settings = new GameSettings(new Dictionary<string, string> { ["ads.load_seconds"] = "0.1" });
        KitSceneBuilder.Build(_idle.Scene, settings, WindowStyle.Of(GameConstant.DefType));
        var manager = AdNetworksManager.instance!;
        for (var i = 0; i < 2000; i++)
        {
            _idle.Step();
            Thread.Sleep(1);
            var units = manager.adUnitsCurrent;
            if (units != null && manager.IsInitialized && manager.RewardedVideoLoaded("") && manager.IsInterstitialLoaded("") && manager.IsBannerShowing()) break;
        }
        if (!manager.RewardedVideoLoaded("") || !manager.IsBannerShowing()) throw new InvalidOperationException("the kit never got ready");
        // past every start-up routine and retry
        for (var i = 0; i < 600; i++) { _idle.Step(); Thread.Sleep(1); }

        _drain = new HeadlessHost(seed: 1);
        _dispatcher = new SceneObject("Dispatcher").AddComponent<TesselMainThreadDispatcher>();
        _drain.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // the hosts made their own data folders
        _idle.Dispose();
        _drain.Dispose();
    }

    [Benchmark]
    public void IdleFrame() => _idle.Loop.RunFrame(1.0 / 60);

    [Benchmark(OperationsPerInvoke = Actions)]
    public void DispatchFromWorker()
    {
        var d = _dispatcher;
        Action count = () => _ran++;
        var worker = new Thread(() => { for (var i = 0; i < Actions; i++) d.Enqueue(count); });
        worker.Start();
        worker.Join();
        _drain.Loop.RunFrame(1.0 / 60);
    }
}
