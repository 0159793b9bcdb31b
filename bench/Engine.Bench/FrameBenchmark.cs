/*
 * Builds a fixed tree of scene objects once, then measures how long one engine frame over it
 * takes. Setup nests panels, rows and items under a screen, starts endless tweens on some of the
 * image items and runs warm-up frames. Frame then steps that same host again and again, so each
 * measured frame carries on from the state the last one left, until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook.Bench;

/// One headless frame of a busy screen: 500 objects a few levels deep (plain ones, images and
/// texts, a group, a mask, a few behaviours with Update) and 100 endless yoyo tweens.
[MemoryDiagnoser]
public class FrameBenchmark
{
    const double FrameTime = 1.0 / 60.0;

    HeadlessHost _host = null!;

    /// <summary>
    /// Ends at 485: 1 screen + 4 panels + 4 * 5 rows + 20 * 23 items.
    /// </summary>
    public int ObjectCount { get; private set; }
    public int TweenCount { get; private set; }

    sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation += 90f * Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 42);
        var root = new SceneObject("screen");
        root.AddComponent<Canvas>();
        root.Transform.SizeDelta = new Vector2(720, 1280);
        ObjectCount = 1;
        var animated = new List<SceneObject>();
        for (var p = 0; p < 4; p++)
        {
            var panel = new SceneObject($"panel{p}", root.Transform);
            panel.Transform.SizeDelta = new Vector2(600, 260);
            panel.Transform.LocalPosition = new Vector3(0, 400 - p * 280, 0);
            if (p == 1) panel.AddComponent<CanvasGroup>().Alpha = 0.8f;
            if (p == 2) panel.AddComponent<RectMask>();
            ObjectCount++;
            for (var r = 0; r < 5; r++)
            {
                var row = new SceneObject($"row{r}", panel.Transform);
                row.Transform.SizeDelta = new Vector2(600, 50);
                row.Transform.LocalPosition = new Vector3(0, 100 - r * 50, 0);
                ObjectCount++;
                for (var i = 0; i < 23; i++)
                {
                    var item = new SceneObject($"item{i}", row.Transform);
                    item.Transform.SizeDelta = new Vector2(24, 40);
                    item.Transform.LocalPosition = new Vector3(-280 + i * 25, 0, 0);
                    switch (i % 3)
                    {
                        case 1: item.AddComponent<Image>().Color = Color.FromHex("#E8B04A"); break;
                        case 2: item.AddComponent<Text>().Value = (i * 64).ToString(); break;
                    }
                    // Item 11 is a text (11 % 3 = 2), so no tween below turns it as well; rows 0,
                    // 2 and 4 of the 4 panels make 12 spinners.
                    if (i == 11 && r % 2 == 0) item.AddComponent<Spinner>();
                    ObjectCount++;
                    if (i % 3 == 1) animated.Add(item);
                }
            }
        }

        for (var k = 0; k < 100; k++)
        {
            // Each row adds 8 images (items 1, 4, ... 22), 160 in all, so the first 100 are used
            // and no object gets two tweens.
            var o = animated[k % animated.Count];
            var t = o.Transform;
            var tween = (k % 4) switch
            {
                0 => t.LocalMoveYTo(20, 0.8f),
                1 => t.ScaleTo(1.2f, 0.5f),
                2 => o.GetComponent<Image>()!.FadeTo(0.3f, 0.6f),
                _ => t.RotateTo(30, 0.7f),
            };
            tween.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            TweenCount++;
        }

        // let every list reach its working size before measuring
        for (var i = 0; i < 240; i++) _host.Loop.RunFrame(FrameTime);
        // The warm-up covers 240 / 60 = 4 s, five times the longest tween, so one that ended
        // instead of looping would be missing here.
        if (_host.Scene.Tweens.Count != 100) throw new InvalidOperationException("tweens did not survive warm-up");
    }

    [Benchmark]
    public void Frame() => _host.Loop.RunFrame(FrameTime);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
