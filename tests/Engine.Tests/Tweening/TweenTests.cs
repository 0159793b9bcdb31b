/*
 * Checks tweens by stepping a headless host and comparing the target's values with positions
 * worked out by hand. A test creates tweens through extension-style calls on a transform or
 * component, or through Tweens, then advances time with Run, and reads the object, the tween's own
 * state and the count in Manager. The host, parent and box are shared fields, but xUnit builds a
 * new instance for each case, so a case begins with no tweens. Ease.Linear is set where a test
 * wants position to follow time directly: 0.3 s into a one-second move to 100 is 30. Nothing moves
 * between calls to Run except through controls that act at once, such as Goto, Restart, Complete
 * and Kill.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.Tweening;

/// Tweens on the real frame loop, ten frames a second so times read as whole frames.
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Allows for float error from adding up 0.1 s frames. Asserts that omit it demand the exact
    /// end value, so a tween has to write its end value and not merely come close.
    /// </summary>
    const float Tol = 1e-3f;

    /// <summary>
    /// The field initialiser runs before the constructor body, so the host exists when the scene
    /// objects are made. They are passed no host, yet their tweens are counted in this host's
    /// scene.
    /// </summary>
    readonly HeadlessHost _host = new(seed: 1234) { FrameTime = 0.1 };
    readonly SceneObject _parent;
    readonly SceneObject _obj;

    /// <summary>
    /// The box sits under a parent so that tests can tell world from local values and can destroy
    /// the box through its parent.
    /// </summary>
    public TweenTests()
    {
        _parent = new SceneObject("parent");
        _obj = new SceneObject("box", _parent.Transform);
    }

    /// <summary>
    /// xUnit calls this after each case, so the host and its scene do not outlive the case.
    /// </summary>
    public void Dispose() => _host.Dispose();

    Transform T => _obj.Transform;
    TweenManager Manager => _host.Scene.Tweens;
    void Run(double seconds) => _host.StepSeconds(seconds);

    /// <summary>
    /// A bare component that only serves as the owner handed to SetTarget.
    /// </summary>
    sealed class Marker : Behaviour { }

    // ---- timing ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.3, 0f, false)]
    [InlineData(0.5, 0f, true)]
    [InlineData(0.7, 20f, true)]
    [InlineData(1.4, 90f, true)]
    [InlineData(1.5, 100f, true)]
    public void A_delay_holds_the_tween_then_it_runs_its_full_length(double seconds, float x, bool started)
    {
        // The playhead is the time run less the 0.5 s delay: at 0.7 s it is 0.2, so X is 20. At
        // exactly 0.5 s the tween counts as started although X is still 0, and at 0.5 + 1 = 1.5 s
        // it is over.
        var tw = T.LocalMoveXTo(100, 1).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(seconds);
        Assert.Equal(x, T.LocalPosition.X, Tol);
        Assert.Equal(started, tw.HasStarted);
        Assert.Equal(seconds < 1.5, tw.IsActive);
    }

    [Fact]
    public void Queued_tweens_read_their_start_when_their_delay_ends_after_OnStart()
    {
        // Both moves are made while the box is at 0. Had the second read its start then, X would
        // be back at 50 after 1.5 s; reading it when the delay ends gives X from 100 to 100 and Y
        // halfway.
        T.LocalMoveTo(new Vector3(100, 0, 0), 1).SetEase(Ease.Linear);
        T.LocalMoveTo(new Vector3(100, 100, 0), 1).SetDelay(1).SetEase(Ease.Linear);
        Run(1.5);
        Assert.Equal(100f, T.LocalPosition.X, Tol);
        Assert.Equal(50f, T.LocalPosition.Y, Tol);
        Run(0.5);
        Assert.Equal(new Vector3(100, 100, 0), T.LocalPosition);

        // OnStart may place the object where the tween should come from
        T.LocalMoveXTo(0, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => T.LocalPosition = new Vector3(-100, 0, 0));
        // Half a second of delay and half of movement. OnStart puts X at -100 before the start is
        // read, so halfway to 0 is -50; a start read before OnStart would give 50.
        Run(1);
        Assert.Equal(-50f, T.LocalPosition.X, Tol);
    }

    [Fact]
    public void New_tweens_ease_out_quad()
    {
        // No ease is set, so the default shows: OutQuad at 0.5 is 1 - 0.5² = 0.75, hence 75.
        var tw = T.LocalMoveXTo(100, 1);
        Run(0.5);
        Assert.Equal(Ease.OutQuad, tw.Ease);
        Assert.Equal(75f, T.LocalPosition.X, Tol);
    }

    /// <summary>
    /// Restart repeats 0 to 10, Yoyo turns round on odd loops counted from 0, and Incremental adds
    /// 10 for each finished loop. An endless Yoyo at 10.4 s is in loop 10, going forward, so X is
    /// 4; at 11.3 s it is in loop 11, coming back, so X is 10 - 3 = 7. A count of -1 never ends. A
    /// finite Yoyo ends at 0 after two loops and at 10 after three.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.5, 5f, true)]
    [InlineData(3, LoopType.Restart, 3.5, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 1.2, 8f, true)]
    [InlineData(2, LoopType.Yoyo, 2.5, 0f, false)]
    [InlineData(3, LoopType.Yoyo, 3.5, 10f, false)]
    [InlineData(3, LoopType.Incremental, 1.5, 15f, true)]
    [InlineData(3, LoopType.Incremental, 3.5, 30f, false)]
    [InlineData(-1, LoopType.Restart, 7.3, 3f, true)]
    [InlineData(-1, LoopType.Yoyo, 10.4, 4f, true)]
    [InlineData(-1, LoopType.Yoyo, 11.3, 7f, true)]
    [InlineData(-1, LoopType.Incremental, 7.3, 73f, true)]
    public void Loops_restart_yoyo_or_carry_on(int loops, LoopType type, double seconds, float x, bool active)
    {
        // Counts calls to show that OnComplete runs once for the whole tween, not once per loop.
        var completions = 0;
        var tw = T.LocalMoveXTo(10, 1).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        Run(seconds);
        Assert.Equal(x, T.LocalPosition.X, Tol);
        Assert.Equal(active, tw.IsActive);
        Assert.Equal(active ? 0 : 1, completions);
    }

    /// <summary>
    /// At scale 0.5, 0.8 s of real time is 0.4 s of game time; less the 0.25 s delay that leaves
    /// 0.15, so X is 15. Unscaled, 0.8 - 0.25 = 0.55 gives 55 at either scale. At scale 0 the
    /// scaled tween never gets out of its delay.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 55f)]
    [InlineData(0.5f, false, 15f)]
    [InlineData(0.5f, true, 55f)]
    public void Time_scale_slows_scaled_tweens_and_their_delays_but_not_unscaled_ones(float scale, bool unscaled, float x)
    {
        _host.Clock.TimeScale = scale;
        var tw = T.LocalMoveXTo(100, 1).SetEase(Ease.Linear).SetDelay(0.25f).SetUnscaled(unscaled);
        Run(0.8);
        Assert.Equal(x, T.LocalPosition.X, Tol);
        Assert.Equal(x > 0, tw.HasStarted);
    }

    // ---- ending ------------------------------------------------------------------------------------

    public enum Ending { RunsOut, Kill, KillAndComplete, Complete, ManagerKillsObject, DestroyAtEndOfFrame, DestroyParentNow, DestroyInOwnUpdate }

    /// <summary>
    /// The endings that stop the tween at once leave X at 50, where it was after 0.5 s.
    /// DestroyAtEndOfFrame gives 60 because the object lives through one more frame and its tween
    /// still moves in it. Completing writes 100 first, so OnComplete already sees the end value,
    /// and kill comes last however the tween ends.
    /// </summary>
    [Theory]
    [InlineData(Ending.RunsOut, 100f, "start update complete@100 kill")]
    [InlineData(Ending.Kill, 50f, "start update kill")]
    [InlineData(Ending.KillAndComplete, 100f, "start update complete@100 kill")]
    [InlineData(Ending.Complete, 100f, "start update complete@100 kill")]
    [InlineData(Ending.ManagerKillsObject, 100f, "start update complete@100 kill")]
    [InlineData(Ending.DestroyAtEndOfFrame, 60f, "start update kill")]
    [InlineData(Ending.DestroyParentNow, 50f, "start update kill")]
    [InlineData(Ending.DestroyInOwnUpdate, 50f, "start update kill")]
    public void Callbacks_run_in_order_and_each_ending_runs_OnComplete_only_when_it_completes(Ending ending, float x, string events)
    {
        var log = new List<string>();
        // Folds repeats of the same event into one, so the expected text does not depend on the
        // number of frames. An update arriving after complete or kill would still show as an extra
        // entry.
        void Note(string e) { if (log.Count == 0 || log[^1] != e) log.Add(e); }
        var tw = T.LocalMoveXTo(100, 1).SetEase(Ease.Linear)
            .OnStart(() => Note("start"))
            .OnUpdate(() =>
            {
                Note("update");
                // The tolerance matters: five summed frames may land a hair under 50, and a strict
                // test would then destroy the object one frame later, at 60. Destroying from
                // inside the update also shows that a tween can lose its target while it is being
                // run.
                if (ending == Ending.DestroyInOwnUpdate && T.LocalPosition.X >= 50 - Tol) _obj.DestroyImmediate();
            })
            .OnComplete(() => Note($"complete@{T.LocalPosition.X:0}"))
            .OnKill(() => Note("kill"));

        // RunsOut needs to pass the full second; the other endings step in halfway.
        Run(ending == Ending.RunsOut ? 1.5 : 0.5);
        switch (ending)
        {
            case Ending.Kill: tw.Kill(); break;
            case Ending.KillAndComplete: tw.Kill(complete: true); break;
            case Ending.Complete: tw.Complete(); break;
            // Kill returns how many tweens it ended.
            case Ending.ManagerKillsObject: Assert.Equal(1, Manager.Kill(_obj, complete: true)); break;
            // Destroy waits for the end of a frame, so one has to run before the tween can be
            // gone.
            case Ending.DestroyAtEndOfFrame: _obj.Destroy(); Run(0.1); break;
            case Ending.DestroyParentNow: _parent.DestroyImmediate(); break;
        }
        // over the moment it ends, not a frame later
        Assert.False(tw.IsActive);
        Assert.Equal(0, Manager.Count);
        // Read before the extra two seconds, then compared exactly afterwards, so a single late
        // write would show.
        var after = T.LocalPosition.X;
        Run(2); // and it stays ended and quiet, whatever became of its target

        Assert.Equal(x, after, Tol);
        Assert.Equal(after, T.LocalPosition.X);
        Assert.Equal(events, string.Join(" ", log));
    }

    [Fact]
    public void Tweens_of_removed_components_and_of_given_targets_end_quietly()
    {
        // The fade belongs to the image and the counter to the marker through SetTarget. One loses
        // just its component while the object stays; the other loses its whole object.
        var image = _obj.AddComponent<Image>();
        var fade = image.FadeTo(0, 1);
        var holder = new SceneObject("holder");
        var marker = holder.AddComponent<Marker>();
        var counted = 0f;
        var count = Tweens.Value(0f, 10f, 1f, v => counted = v).SetTarget(marker);
        Run(0.3);

        Component.Destroy(image);
        holder.Destroy();
        // Read after the image is removed but before any frame runs. The exact comparison below
        // means the fade writes nothing more, not even in the next frame. The counter is only
        // required to stop short of 10.
        var alpha = image.Alpha;
        Run(0.3);

        Assert.False(fade.IsActive);
        Assert.False(count.IsActive);
        Assert.Equal(alpha, image.Alpha);
        Assert.True(counted < 10f);
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void A_failing_setter_kills_only_its_own_tween()
    {
        // Eleven frames run, so a throwing tween that was kept alive would log again and again.
        // Exactly one error line shows that it was ended at its first failure, while the healthy
        // move still reaches 100.
        var errors = new List<string>();
        using (Log.Capture((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
        {
            var bad = Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
            T.LocalMoveXTo(100, 1);
            Run(1.1);
            Assert.False(bad.IsActive);
            Assert.Equal(100f, T.LocalPosition.X);
            Assert.Single(errors);
        }
    }

    // ---- controls ----------------------------------------------------------------------------------

    [Fact]
    public void Pause_goto_and_restart_move_the_playhead()
    {
        // Stays at 1 to the end: the restart below replays the delay but must not run OnStart
        // again.
        var starts = 0;
        var tw = T.LocalMoveXTo(100, 1).SetEase(Ease.Linear).SetDelay(0.2f).OnStart(() => starts++);
        Run(0.7);
        Assert.Equal(50f, T.LocalPosition.X, Tol);

        tw.Pause();
        Run(0.5);
        Assert.Equal(50f, T.LocalPosition.X, Tol);
        Assert.False(tw.IsPlaying);

        // Goto counts from the end of the delay, so 0.8 means 80, not 60. It moves the object at
        // once even while paused, and does not resume play.
        tw.Goto(0.8f);
        Assert.Equal(80f, T.LocalPosition.X, Tol);
        Run(0.3);
        Assert.Equal(80f, T.LocalPosition.X, Tol);

        tw.Play();
        Run(0.1);
        Assert.Equal(90f, T.LocalPosition.X, Tol);

        // back to the start at once, then the delay again, then from the same start
        T.LocalPosition = new Vector3(-500, 0, 0);
        // The object was pushed to -500 on purpose: Restart must use the start it remembered, 0,
        // instead of reading the position again. After the 0.2 s delay, 0.3 s of movement gives
        // 30.
        tw.Restart();
        Assert.Equal(0f, T.LocalPosition.X, Tol);
        Run(0.2);
        Assert.Equal(0f, T.LocalPosition.X, Tol);
        Run(0.3);
        Assert.Equal(30f, T.LocalPosition.X, Tol);

        // A time past the end finishes the tween inside the call, with no frame needed.
        tw.Goto(5f);
        Assert.Equal(100f, T.LocalPosition.X);
        Assert.False(tw.IsActive);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// At 0.3 s the first loop is heading for 10, so completing lands there. At 1.3 s the second
    /// loop is on its way back, so it lands on 0.
    /// </summary>
    [Theory]
    [InlineData(0.3, 10f)]
    [InlineData(1.3, 0f)]
    public void Completing_an_endless_yoyo_stops_where_its_current_loop_ends(double seconds, float x)
    {
        var tw = T.LocalMoveXTo(10, 1).SetLoops(-1, LoopType.Yoyo);
        Run(seconds);
        tw.Complete();
        Assert.Equal(x, T.LocalPosition.X);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Tweens_made_in_a_tween_callback_start_on_the_next_frame()
    {
        Tween? second = null;
        // The callback fires in the second frame. The new tween must keep Elapsed at 0 for the
        // rest of that frame; were it run in the same pass, it would already be one frame ahead
        // and reach 20, not 10, a frame later.
        Tweens.DelayedCall(0.2f, () => second = T.LocalMoveXTo(100, 1).SetEase(Ease.Linear));
        Run(0.2);
        Assert.NotNull(second);
        Assert.False(second.HasStarted);
        Assert.Equal(0f, second.Elapsed);
        Run(0.1);
        Assert.Equal(0.1f, second.Elapsed, Tol);
        Assert.Equal(10f, T.LocalPosition.X, Tol);
    }

    [Fact]
    public void A_callback_may_kill_every_tween_while_they_run()
    {
        var others = new List<Tween>();
        // Three tweens are made before the killing one and three after it, so the manager's set is
        // emptied with tweens on both sides of the one running. The final count of 0 includes the
        // killer itself.
        for (var i = 0; i < 3; i++) others.Add(T.LocalMoveXTo(100, 1));
        T.ScaleTo(2, 1).OnUpdate(() => Tweens.KillAll());
        for (var i = 0; i < 3; i++) others.Add(T.RotateTo(90, 1));
        Run(0.3);
        Assert.All(others, o => Assert.False(o.IsActive));
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void Kill_and_IsTweening_by_target_object_and_id()
    {
        var image = _obj.AddComponent<Image>();
        var other = new SceneObject("other");
        T.LocalMoveXTo(1, 1);
        image.FadeTo(0, 1);
        // After SetTarget this tween belongs to other for Kill and IsTweening, so it survives both
        // Kill(T) and _obj.KillTweens() although it was made from T.
        T.ScaleTo(2, 1).SetTarget(other);
        Tweens.Value(0, 10, 1, _ => { }).SetId("counter");
        Assert.Equal(4, Manager.Count);

        // a component is only itself; its object stands for all its components
        Assert.Equal(1, Manager.Kill(T));
        Assert.True(Manager.IsTweening(_obj));
        // Just the image's fade is left to kill: the move went with Kill(T), and the scale now
        // belongs to other. That leaves the scale and the counter, and after the counter is killed
        // by id, KillAll finds one.
        Assert.Equal(1, _obj.KillTweens());
        Assert.False(Manager.IsTweening(image));
        Assert.True(Manager.IsTweening(other));
        Assert.True(Manager.IsTweening("counter"));
        Assert.Equal(1, Manager.Kill("counter"));
        Assert.Equal(1, Manager.Count);
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Manager.Count);
    }

    // ---- kinds -------------------------------------------------------------------------------------

    public enum Kind { WorldMoveUnderParent, AnchoredMove, ScaleUniform, Rotate720, RotateBackwards, FadeImage, FadeText, FadeGroup, ColorImage, FillImage, ValueFloat, ValueInt, ValueVector }

    /// <summary>
    /// Columns are the value after 0.2 s, 0.5 s and past the end. The text fade runs from 1 to 0.2,
    /// so at 0.2 s it is 1 - 0.2 × 0.8 = 0.84. Rotations follow the plain numbers: 350 to 10 passes
    /// 282 and 180 instead of taking the short 20 degree way, and 720 is not wrapped to 0.
    /// </summary>
    [Theory]
    [InlineData(Kind.WorldMoveUnderParent, 140f, 200f, 300f)]
    [InlineData(Kind.AnchoredMove, -180f, -150f, -100f)]
    [InlineData(Kind.ScaleUniform, 1.4f, 2f, 3f)]
    [InlineData(Kind.Rotate720, 144f, 360f, 720f)]
    [InlineData(Kind.RotateBackwards, 282f, 180f, 10f)]
    [InlineData(Kind.FadeImage, 0.8f, 0.5f, 0f)]
    [InlineData(Kind.FadeText, 0.84f, 0.6f, 0.2f)]
    [InlineData(Kind.FadeGroup, 0.8f, 0.5f, 0f)]
    [InlineData(Kind.ColorImage, 0.8f, 0.5f, 0f)]
    [InlineData(Kind.FillImage, 0.2f, 0.5f, 1f)]
    [InlineData(Kind.ValueFloat, 12f, 15f, 20f)]
    [InlineData(Kind.ValueInt, 2f, 5f, 10f)]
    [InlineData(Kind.ValueVector, 4f, 10f, 20f)]
    public void Each_kind_runs_its_value_from_start_to_end(Kind kind, float at02, float at05, float end)
    {
        var value = 0f;
        // The default reader returns the local that the Value setters write. Kinds that change a
        // component replace it with a reader of that component.
        Func<float> read = () => value;
        Tween tw;
        switch (kind)
        {
            case Kind.WorldMoveUnderParent:
                // Offset and scale make world and local X differ. The box starts at world X 100,
                // so a fifth of the way to 300 is 140.
                _parent.Transform.LocalPosition = new Vector3(100, 0, 0);
                _parent.Transform.LocalScale = new Vector3(2, 2, 1);
                tw = T.MoveTo(new Vector3(300, 40, 0), 1);
                read = () => T.Position.X;
                break;
            case Kind.AnchoredMove:
                // anchored at the parent's lower-left corner, which is 200 left of its centre
                _parent.Transform.SizeDelta = new Vector2(400, 400);
                T.AnchorMin = T.AnchorMax = Vector2.Zero;
                T.AnchoredPosition = Vector2.Zero;
                tw = T.AnchoredMoveTo(new Vector2(100, 0), 1);
                read = () => T.LocalPosition.X;
                break;
            case Kind.ScaleUniform:
                tw = T.ScaleTo(3, 1);
                // Z is read to show that a uniform scale reaches the third axis as well.
                read = () => T.LocalScale.Z;
                break;
            case Kind.Rotate720:
                tw = T.RotateTo(720, 1);
                read = () => T.LocalRotation;
                break;
            case Kind.RotateBackwards:
                T.LocalRotation = 350;
                tw = T.RotateTo(10, 1);
                read = () => T.LocalRotation;
                break;
            case Kind.FadeImage:
                var fading = _obj.AddComponent<Image>();
                tw = fading.FadeTo(0, 1);
                read = () => fading.Alpha;
                break;
            case Kind.FadeText:
                var text = _obj.AddComponent<Text>();
                tw = text.FadeTo(0.2f, 1);
                read = () => text.Color.a;
                break;
            case Kind.FadeGroup:
                var group = _obj.AddComponent<CanvasGroup>();
                tw = group.FadeTo(0, 1);
                read = () => group.Alpha;
                break;
            case Kind.ColorImage:
                var tinted = _obj.AddComponent<Image>();
                tw = tinted.ColorTo(new Color(0, 1, 1, 1), 1);
                read = () => tinted.Color.r;
                break;
            case Kind.FillImage:
                var bar = _obj.AddComponent<Image>();
                bar.FillAmount = 0;
                tw = bar.FillTo(1, 1);
                read = () => bar.FillAmount;
                break;
            case Kind.ValueFloat:
                tw = Tweens.Value(10f, 20f, 1, v => value = v);
                break;
            case Kind.ValueInt:
                tw = Tweens.Value(0, 10, 1, v => value = v);
                break;
            default:
                tw = Tweens.Value(Vector3.Zero, new Vector3(0, 10, 20), 1, v => value = v.Z);
                break;
        }
        // Set before any frame runs, so it holds for the whole tween. With the default OutQuad the
        // first reading would be 36% of the way, not 20%.
        tw.SetEase(Ease.Linear);

        Run(0.2);
        Assert.Equal(at02, read(), Tol);
        Run(0.3);
        Assert.Equal(at05, read(), Tol);
        Run(0.6);
        Assert.Equal(end, read(), Tol);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Single_axis_moves_leave_the_other_axis_to_its_own_tween()
    {
        // X and Y overlap from 0.5 s to 1 s, so a move that wrote the whole vector would overwrite
        // the other's axis. At 1 s Y is halfway from 5 to 25, which is 15, and Z keeps its 7
        // throughout.
        T.LocalPosition = new Vector3(10, 5, 7);
        T.LocalMoveXTo(110, 1).SetEase(Ease.Linear);
        T.LocalMoveYTo(25, 1).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(1);
        Assert.Equal(110f, T.LocalPosition.X, Tol);
        Assert.Equal(15f, T.LocalPosition.Y, Tol);
        Run(0.5);
        Assert.Equal(new Vector3(110, 25, 7), T.LocalPosition);
    }

    // ---- shake and punch --------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shake_and_punch_move_about_and_come_back_exactly(bool punch)
    {
        // at ten frames a second every frame of a punch would land where its swing crosses zero
        _host.FrameTime = 1.0 / 60.0;
        // Start values away from 0 and 1 tell a return to the real start apart from a reset to
        // defaults.
        T.LocalPosition = new Vector3(12, -7, 3);
        T.LocalScale = new Vector3(1.5f, 1.5f, 1);
        Vector3 Read() => punch ? T.LocalScale : T.LocalPosition;
        var start = Read();
        var furthest = 0f;
        var tw = punch ? T.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.6f) : T.ShakePosition(0.6f, 20);
        tw.OnUpdate(() => furthest = MathF.Max(furthest, Vector3.Distance(Read(), start)));
        Run(1);
        // The lower bound proves visible movement. The upper one is the diagonal when both axes
        // reach their limit: 0.5 × √2 ≈ 0.71 for the punch and 20 × √2 ≈ 28.3 for the shake.
        Assert.InRange(furthest, punch ? 0.2f : 5f, punch ? 0.5f * MathF.Sqrt(2) : 20f * MathF.Sqrt(2));
        Assert.Equal(start, Read());
        Assert.False(tw.IsActive);
    }

    /// <summary>
    /// Records the position after each update of a one-second shake on a host of its own, which is
    /// disposed on return. The object is made after that host and stepped by it, so the seed is the
    /// only thing that differs between calls.
    /// </summary>
    static List<Vector3> ShakePath(int seed)
    {
        using var host = new HeadlessHost(seed: seed) { FrameTime = 0.1 };
        var t = new SceneObject("shaken").Transform;
        var path = new List<Vector3>();
        t.ShakePosition(1f, 30).OnUpdate(() => path.Add(t.LocalPosition));
        host.StepSeconds(1.1);
        return path;
    }

    [Fact]
    public void Shakes_follow_the_scene_seed()
    {
        // The lists are compared element by element without tolerance, so the same seed must
        // repeat the path exactly.
        var first = ShakePath(99);
        Assert.Equal(first, ShakePath(99));
        Assert.NotEqual(first, ShakePath(100));
    }
    // ---- recycling ---------------------------------------------------------------------------------

    [Fact]
    public void An_ended_recyclable_tween_is_taken_up_again_fresh_and_a_plain_one_never_is()
    {
        // Ease, delay, loops, id and callback are all set away from their defaults, so a setting
        // left over on reuse would show. The tween ends at 0.1 + 2 × 0.2 = 0.5 s, before the 0.6 s
        // run is over.
        var completed = 0;
        var first = T.LocalMoveXTo(10f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).SetLoops(2).SetId("a")
            .OnComplete(() => completed++).SetRecyclable();
        // Ends as well, but without SetRecyclable, so a reference held to it must keep meaning
        // this ended tween.
        var plain = _parent.Transform.LocalMoveXTo(5f, 0.1f);
        Run(0.6);
        Assert.Equal(1, completed);
        Assert.Equal(10f, T.LocalPosition.X, Tol);

        // the spare comes back for the next move, with none of its old settings or callbacks
        var second = T.LocalMoveXTo(20f, 1f);
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.Equal((Ease.OutQuad, 0f, 1, (object?)null, (object?)T), (second.Ease, second.Delay, second.Loops, second.Id, second.Target));
        Run(0.5);
        // The reused tween reads a new start, 10, so halfway through it is at 10 + 10 × 0.75 =
        // 17.5.
        Assert.Equal(10f + 10f * Easing.Evaluate(Ease.OutQuad, 0.5f), T.LocalPosition.X, Tol);
        Run(0.6);
        Assert.Equal(20f, T.LocalPosition.X, Tol);
        Assert.Equal(1, completed);

        // a tween nobody let go of stays ended, whatever is made after it
        var third = _parent.Transform.LocalMoveXTo(0f, 0.1f);
        Assert.NotSame(plain, third);
        Assert.False(plain.IsActive);
    }

    [Fact]
    public void A_recyclable_tween_killed_with_its_object_goes_spare_and_never_touches_it_again()
    {
        var g = new SceneObject("g").AddComponent<Image>();
        var first = g.FadeTo(0f, 1f).SetRecyclable();
        Run(0.2);
        g.SceneObject.Destroy();
        // Lets the end-of-frame destruction happen, which ends the fade and frees it for reuse.
        Run(0.2);
        Assert.False(first.IsActive);
        var other = new SceneObject("h").AddComponent<Image>();
        var second = other.FadeTo(0.5f, 0.2f);
        // The same instance now serves another image, and its target must have moved with it, or
        // the fade would be written to the destroyed one.
        Assert.Same(first, second);
        Assert.Same(other, second.Target);
        Run(0.3);
        Assert.Equal(0.5f, other.Alpha, Tol);
    }
}
