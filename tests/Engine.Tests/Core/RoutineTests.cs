/*
 * Checks when routines resume, measured by the frame count each step sees. Steps yields the waits
 * it is given and records Time.frameCount before the first and after each, so a test compares a
 * short list of frames. StartRoutine runs the body up to its first yield at once, and later parts
 * run inside HeadlessHost.Step. The remaining tests cover nesting, the ways of stopping, and a
 * routine that throws.
 */
using System.Collections;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Runner _runner;

    /// <summary>
    /// Field initialisers run before this body, so _host's scene already exists when the runner
    /// object is made in it.
    /// </summary>
    public RoutineTests() => _runner = new SceneObject("runner").AddComponent<Runner>();
    public void Dispose() => _host.Dispose();

    sealed class Runner : Behaviour { }

    /// Records the frame on which each step of the routine ran.
    static IEnumerator Steps(List<int> frames, params object?[] waits)
    {
        frames.Add(Time.frameCount);
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(Time.frameCount);
        }
    }

    /// <summary>
    /// 0.1 s at 60 frames a second is 6 frames; at half speed it takes 12. With the scale at 0 the
    /// wait never ends, so frame 0 is the only entry.
    /// </summary>
    public static TheoryData<string, float, int[]> WaitCases() => new()
    {
        // at 60 frames a second, over 30 frames with the time scale set to 0 from the start
        { "game seconds stop while time is stopped", 0f, new[] { 0 } },
        { "game seconds run at normal speed", 1f, new[] { 0, 6 } },
        { "game seconds run at half speed", 0.5f, new[] { 0, 12 } },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Game_time_waits_follow_the_time_scale(string _, float scale, int[] expected)
    {
        var frames = new List<int>();
        _host.Clock.TimeScale = scale;
        _runner.StartRoutine(Steps(frames, Wait.Seconds(0.1f)));
        _host.Step(30);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var frames = new List<int>();
        _host.Clock.TimeScale = 0;
        // The same 0.1 s, but in unscaled time: 6 frames even though game time stands still.
        _runner.StartRoutine(Steps(frames, Wait.RealSeconds(0.1f)));
        _host.Step(30);
        Assert.Equal(new[] { 0, 6 }, frames);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("seconds 0")]
    [InlineData("real seconds 0")]
    [InlineData("until true")]
    public void Zero_length_waits_resume_on_the_next_frame(string kind)
    {
        object? wait = kind switch
        {
            "seconds 0" => Wait.Seconds(0),
            "real seconds 0" => Wait.RealSeconds(0),
            "until true" => Wait.Until(() => true),
            _ => null,
        };
        var frames = new List<int>();
        // The same wait object is yielded twice, and each yield costs exactly one frame: 0, 1, 2.
        _runner.StartRoutine(Steps(frames, wait, wait));
        _host.Step(5);
        Assert.Equal(new[] { 0, 1, 2 }, frames);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_updates_of_the_same_frame()
    {
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("begin " + Time.frameCount);
            yield return Wait.EndOfFrame;
            log.Add("end " + Time.frameCount);
            yield return null;
            log.Add("next " + Time.frameCount);
        }
        _host.Step();
        // Started between frames, with the count at 1; the end it waits for is that of the next
        // frame stepped, 2.
        _runner.StartRoutine(Body());
        _host.Step(3);
        Assert.Equal(new[] { "begin 1", "end 2", "next 3" }, log);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner 1"); yield return null; log.Add("inner 2"); }
        IEnumerator Outer() { log.Add("outer 1"); yield return Inner(); log.Add("outer 2"); }
        _runner.StartRoutine(Outer());
        _host.Step(3);
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, log);
    }

    [Fact]
    public void Routines_stop_by_handle_by_name_and_with_their_object()
    {
        var ticks = new Dictionary<string, int> { ["handle"] = 0, ["name"] = 0, ["kept"] = 0, ["owner"] = 0 };
        IEnumerator Tick(string key) { while (true) { ticks[key]++; yield return null; } }

        var byHandle = _runner.StartRoutine(Tick("handle"));
        _runner.StartRoutine("named", Tick("name"));
        _runner.StartRoutine(Tick("kept"));
        var other = new SceneObject("other").AddComponent<Runner>();
        other.StartRoutine(Tick("owner"));

        _runner.StopRoutine(byHandle);
        _runner.StopRoutine("named");
        other.SceneObject.SetActive(false);
        _host.Step(3);
        other.SceneObject.SetActive(true);
        _host.Step(2);

        // Each routine ticks once when started. "kept" adds 3 and 2 frames for 6; the others stay
        // at 1, "owner" even after its object is switched on again, since switching off ended its
        // routine for good.
        Assert.Equal(new Dictionary<string, int> { ["handle"] = 1, ["name"] = 1, ["kept"] = 6, ["owner"] = 1 }, ticks);
        Assert.False(byHandle.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_without_breaking_the_frame()
    {
        var lines = new List<string>();
        using (Log.Capture((_, l) => lines.Add(l)))
        {
            // The first yield moves the throw out of StartRoutine and into a stepped frame.
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
            var r = _runner.StartRoutine(Bad());
            _host.Step(3);
            Assert.False(r.IsRunning);
            // One line over three frames: the failed routine is not resumed.
            Assert.Single(lines, l => l.Contains("boom"));
        }
    }
}
