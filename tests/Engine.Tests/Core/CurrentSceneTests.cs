/*
 * Runs hosts and log captures on several tasks and checks what Scene.Current and Log reach in
 * each. Witness notes the scene seen inside Update, while the test bodies look between frames and
 * after an await. What is set in a context flows into the work started from it, but nothing that
 * work sets flows back.
 */
using Quillbrook.Engine;

namespace Quillbrook.Tests.Core;

/// The current scene and the log capture belong to an execution context, so hosts on other
/// threads (tests running side by side) never see each other's.
public class CurrentSceneTests
{
    sealed class Witness : Behaviour
    {
        public readonly List<Scene?> Seen = new();
        protected override void Update() => Seen.Add(Scene.CurrentOrNull);
    }

    [Fact]
    public void Hosts_stepping_at_once_on_other_threads_each_run_in_their_own_scene()
    {
        using var start = new Barrier(4);
        var runs = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            using var host = new HeadlessHost();
            var witness = new SceneObject("Witness").AddComponent<Witness>();
            // All four tasks wait here until each has built its host, so the 200 steps overlap
            // instead of running one after another.
            start.SignalAndWait();
            for (var i = 0; i < 200; i++)
            {
                host.Step();
                // some code between frames, as a test does it
                Assert.Same(host.Scene, Scene.Current);
            }
            return (host.Scene, witness.Seen);
        })).ToArray();
        Task.WaitAll(runs);
        foreach (var (scene, seen) in runs.Select(r => r.Result))
        {
            Assert.Equal(200, seen.Count);
            Assert.All(seen, s => Assert.Same(scene, s));
        }
    }

    [Fact]
    public async Task Work_started_from_a_context_sees_its_scene_and_a_nested_host_does_not_leak_out()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Scene, await Task.Run(() => Scene.CurrentOrNull));

        var inner = await Task.Run(() =>
        {
            using var other = new HeadlessHost();
            // Read while other is still alive; the using disposes it after the value is taken.
            return Scene.CurrentOrNull;
        });
        Assert.NotSame(host.Scene, inner);
        Assert.Same(host.Scene, Scene.Current);
    }

    [Fact]
    public async Task A_log_capture_hears_its_own_context_and_what_it_started_but_not_others()
    {
        var mine = new List<string>();
        var theirs = new List<string>();
        using (Log.Capture((_, line) => { lock (mine) mine.Add(line); }))
        {
            Log.Info("here");
            await Task.Run(() => Log.Info("started from here"));
            await Task.Run(() =>
            {
                // The inner capture takes the line alone while it lasts: "elsewhere" is missing
                // from mine, and the next line reaches mine again.
                using (Log.Capture((_, line) => theirs.Add(line))) Log.Info("elsewhere");
                Log.Info("after the other capture");
            });
        }
        Assert.Equal(["here", "started from here", "after the other capture"], mine);
        Assert.Equal(["elsewhere"], theirs);
    }
}
