/*
 * Checks how work reaches the main thread and later frames: the dispatcher's queue, the delayed
 * action and the restartable coroutine. Each test steps a HeadlessHost by hand, so the frame in
 * which something runs can be counted exactly.
 */
using Quillbrook.Engine;
using Quillbrook.Ads;

namespace Quillbrook.Tests.ads;

public class DispatchTests
{
    [Fact]
    public void Actions_from_two_producer_threads_run_on_the_main_thread_in_each_producers_order_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var d = new SceneObject("D").AddComponent<TesselMainThreadDispatcher>();
        host.Step();
        var main = Environment.CurrentManagedThreadId;
        // A plain list without a lock is enough, because only the queued actions write to it and
        // they all run during the step on the main thread.
        var seen = new List<(int producer, int n, int thread)>();
        var producers = Enumerable.Range(0, 2).Select(p => new Thread(() =>
        {
            // The copy gives each action its own number; a closure over i would share one variable
            // that goes on changing.
            for (var i = 0; i < 5000; i++) { var n = i; d.Enqueue(() => seen.Add((p, n, Environment.CurrentManagedThreadId))); }
        })).ToList();
        producers.ForEach(t => t.Start());
        producers.ForEach(t => t.Join());
        // Both producers have finished, so an empty list shows that Enqueue itself runs nothing.
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(10000, seen.Count);
        Assert.All(seen, s => Assert.Equal(main, s.thread));
        foreach (var p in new[] { 0, 1 })
            Assert.Equal(Enumerable.Range(0, 5000), seen.Where(s => s.producer == p).Select(s => s.n));
    }

    [Fact]
    public void An_action_queued_during_the_drain_runs_in_the_same_drain()
    {
        using var host = new HeadlessHost();
        var d = new SceneObject("D").AddComponent<TesselMainThreadDispatcher>();
        var order = new List<string>();
        // The inner action joins the queue behind b, hence a, b, c, and the single step must run
        // all three.
        d.Enqueue(() => { order.Add("a"); d.Enqueue(() => order.Add("c")); });
        d.Enqueue(() => order.Add("b"));
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Same(d, TesselMainThreadDispatcher.Instance());
    }

    /// <summary>
    /// At sixty frames a second, half a second is 30 frames. With game time stopped the action has
    /// not run after 120 frames, and ran keeps its -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 0f, -1)]
    public void ActionDelayed_waits_game_time_and_zero_means_the_next_frame(float delay, float timeScale, int frames)
    {
        using var host = new HeadlessHost();
        host.Clock.TimeScale = timeScale;
        var ran = -1;
        var start = host.Clock.FrameCount;
        Coroutines.ActionDelayed(() => ran = host.Clock.FrameCount - start, delay);
        Assert.Equal(-1, ran);
        host.Step(120);
        Assert.Equal(frames, ran);
    }

    [Fact]
    public void A_running_extended_routine_refuses_a_second_start_and_an_idle_one_a_stop()
    {
        using var host = new HeadlessHost();
        var logs = new List<string>();
        // The lock guards the list in case lines are logged from another thread.
        using (Log.Capture((_, l) => { lock (logs) logs.Add(l); }))
        {
            var steps = 0;
            System.Collections.IEnumerator Body() { for (var i = 0; i < 3; i++) { steps++; yield return null; } }
            // isRun starts the routine in the constructor, so the Start below is already the
            // second one.
            var r = new Coroutines.CoroutineExtended(Body(), isRun: true);
            Assert.True(r.isRunning);
            r.Start();
            Assert.Contains("Coroutine is running now! Can't start!", logs);
            host.Step(5);
            // Three steps and no more show that the refused Start did not run the body again.
            Assert.Equal(3, steps);
            Assert.False(r.isRunning);
            r.Stop();
            Assert.Contains("Coroutine is not running! Can't stop!", logs);
        }
    }
}
