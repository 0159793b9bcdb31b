/*
 * Pins down the order in which a HeadlessHost calls into behaviours as they wake, start, update,
 * are switched off, destroyed or told to quit, and how copies are made from templates. Probe
 * writes each callback to the static Calls list, tagged with its object's name; a test clears the
 * list, steps the host and compares what was logged. Make builds a tagged Probe in the current
 * scene, so _host must exist first. Holder carries references for the copying test, and the
 * Ticking family checks which update methods a frame calls.
 */
using Quillbrook.Engine;

namespace Quillbrook.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Static so that the nested behaviours can write to it without a reference to the test. xUnit
    /// runs the tests of one class one after another, so they do not mix, but entries outlive a
    /// test and each sequence needs a Clear before it.
    /// </summary>
    static readonly List<string> Calls = new();

    public void Dispose() => _host.Dispose();

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// A copy's name gets "(Clone)" added; dropping it lets a copy log under its template's
        /// name, as in "b.update c.update b.update c.update".
        /// </summary>
        string Tag => SceneObject.Name.Replace("(Clone)", "");
        public Action<Probe>? OnUpdate;
        protected override void Awake() => Calls.Add($"{Tag}.awake");
        protected override void OnEnable() => Calls.Add($"{Tag}.enable");
        protected override void Start() => Calls.Add($"{Tag}.start");
        /// <summary>
        /// The entry goes in before the hook runs, so whatever the hook logs follows this probe's
        /// own update.
        /// </summary>
        protected override void Update() { Calls.Add($"{Tag}.update"); OnUpdate?.Invoke(this); }
        protected override void OnDisable() => Calls.Add($"{Tag}.disable");
        protected override void OnDestroy() => Calls.Add($"{Tag}.destroy");
        protected override void OnApplicationPause(bool p) => Calls.Add($"{Tag}.pause:{p}");
        protected override void OnApplicationFocus(bool f) => Calls.Add($"{Tag}.focus:{f}");
        protected override void OnApplicationQuit() => Calls.Add($"{Tag}.quit");
    }

    static Probe Make(string tag, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(tag, parent);
        // Done before the component is added: on an active object AddComponent runs Awake and
        // OnEnable at once, and "hidden" would then have woken.
        o.SetActive(active);
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void Runs_awake_enable_start_update_in_hierarchy_order_then_destroys_at_end_of_frame()
    {
        Calls.Clear();
        var a = Make("a");
        Make("a1", a.Transform);
        Make("b");
        Assert.Equal(new[] { "a.awake", "a.enable", "a1.awake", "a1.enable", "b.awake", "b.enable" }, Calls);

        Calls.Clear();
        _host.Step();
        // Pending starts all run before the first update of the frame, so an update may rely on
        // objects made before the frame having started.
        Assert.Equal(new[] { "a.start", "a1.start", "b.start", "a.update", "a1.update", "b.update" }, Calls);

        Calls.Clear();
        a.OnUpdate = p => { p.SceneObject.Destroy(); Calls.Add("a.destroy-asked"); };
        // Teardown passes over the tree twice, parent first: both OnDisable calls, then both
        // OnDestroy calls.
        _host.Step();
        // the object still updates its children this frame; teardown waits for the frame's end
        Assert.Equal(new[] { "a.update", "a.destroy-asked", "a1.update", "b.update", "a.disable", "a1.disable", "a.destroy", "a1.destroy" }, Calls);
        Assert.True(a.IsDestroyed);

        Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "b.update" }, Calls);
    }

    [Fact]
    public void Objects_made_during_an_update_start_on_the_next_frame()
    {
        var spawner = Make("s");
        _host.Step();
        Calls.Clear();
        Probe? child = null;
        // The null check makes one child only, since the hook runs again in the second step.
        // Waking happens inside Make, but Start and Update wait.
        spawner.OnUpdate = p => { if (child == null) child = Make("new"); };
        _host.Step();
        Assert.Equal(new[] { "s.update", "new.awake", "new.enable" }, Calls);
        Calls.Clear();
        _host.Step();
        // "new" starts before "s" updates although it was made later: starts are a pass of their
        // own, ahead of the updates.
        Assert.Equal(new[] { "new.start", "s.update", "new.update" }, Calls);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_disabled_behaviours_skip_updates()
    {
        Calls.Clear();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var c = Make("c", parent.Transform);
        _host.Step();
        Assert.Empty(Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.awake", "c.enable" }, Calls);
        Calls.Clear();
        // c has woken but not started; disabling it now holds back Start as well as Update, so
        // only c.disable is logged.
        c.Enabled = false;
        _host.Step();
        Assert.Equal(new[] { "c.disable" }, Calls);
        Calls.Clear();
        c.Enabled = true;
        _host.Step();
        // start still comes before its first update
        Assert.Equal(new[] { "c.enable", "c.start", "c.update" }, Calls);
    }

    [Fact]
    public void Application_notifications_reach_every_running_behaviour_only()
    {
        Make("on");
        var off = Make("off");
        off.Enabled = false;
        Make("hidden", active: false);
        // No frame has run yet, so "on" hears the notifications without having started.
        Calls.Clear();
        _host.Pause(true);
        _host.Focus(false);
        _host.Quit();
        Assert.Equal(new[] { "on.pause:True", "on.focus:False", "on.quit" }, Calls);
    }

    // the game's own quit ends the loop as closing the window does: the frame that asked finishes,
    // every behaviour hears the quit once, the preferences reach the disk, and no frame follows
    [Fact]
    public void A_quit_the_game_asks_for_ends_the_loop_after_that_frame_and_saves()
    {
        var q = Make("q");
        _host.Step();
        _host.Scene.Prefs.SetInt("kept", 7);
        q.OnUpdate = _ => { _host.Scene.App.Quit(); Calls.Add("q.asked"); };
        Calls.Clear();
        // Three frames are asked for, but only the first runs, giving three entries; the extra
        // Step below adds none.
        _host.Step(3);
        Assert.Equal(new[] { "q.update", "q.asked", "q.quit" }, Calls);
        Assert.True(_host.Ended);
        _host.Step();
        Assert.Equal(3, Calls.Count);
        // A second store opened on the file shows that 7 was written out and not just held in
        // memory.
        Assert.Equal(7, new PreferenceStore(Path.Combine(_host.DataDir, PreferenceStore.FileName)).GetInt("kept"));
    }

    /// <summary>
    /// One field for each kind of reference a copy has to treat: component, object inside, object
    /// outside, list, array and delegate.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public Holder? Sibling;
        public SceneObject? Child;
        public SceneObject? Outside;
        public List<Transform> Parts = new();
        public Transform[] Array = [];
        public int Hits;
        public Action? Callback;
        public void Hit() => Hits++;
    }

    [Fact]
    public void Instantiate_repoints_references_inside_the_copy_and_keeps_outside_ones()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("brick");
        var child = new SceneObject("label", template.Transform);
        template.Transform.LocalPosition = new System.Numerics.Vector3(5, 6, 0);
        var h = template.AddComponent<Holder>();
        var other = child.AddComponent<Holder>();
        h.Sibling = other;
        h.Child = child;
        h.Outside = outside;
        h.Parts.Add(child.Transform);
        h.Parts.Add(outside.Transform);
        h.Array = [child.Transform];
        // The delegate's target is h, so the copy's must be bound anew; otherwise copy.Callback
        // would raise h.Hits and give (1, 0).
        h.Callback = h.Hit;

        var copy = Component.Instantiate(h);
        var copiedChild = copy.Transform.GetChild(0);

        Assert.NotSame(h, copy);
        Assert.Same(copiedChild.SceneObject, copy.Child);
        Assert.Same(copiedChild.SceneObject.GetComponent<Holder>(), copy.Sibling);
        Assert.Same(outside, copy.Outside);
        // The list is a new one: its first entry points to the copied label, its second still to
        // the outside object.
        Assert.Equal(new[] { copiedChild, outside.Transform }, copy.Parts);
        Assert.NotSame(h.Parts, copy.Parts);
        Assert.Same(copiedChild, copy.Array[0]);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), copy.Transform.LocalPosition);

        copy.Callback!();
        Assert.Equal((0, 1), (h.Hits, copy.Hits));

        // the template stays a template; the copy is live
        Assert.False(template.ActiveInHierarchy);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.True(copy.IsActiveAndEnabled);
        Assert.False(h.IsActiveAndEnabled);
    }

    [Fact]
    public void A_copy_made_under_a_parent_wakes_and_starts_like_any_new_object()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Probe>();
        var parent = new SceneObject("parent");
        Calls.Clear();
        var copy = Component.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new[] { "t.awake", "t.enable" }, Calls);
        _host.Step();
        Assert.Equal(new[] { "t.awake", "t.enable", "t.start", "t.update" }, Calls);
    }

    sealed class Switcher : Behaviour
    {
        public SceneObject? Target;
        protected override void Start() => Target?.SetActive(true);
    }

    [Fact]
    public void An_object_switched_off_before_its_first_frame_and_on_again_by_another_start_still_starts_and_updates()
    {
        var late = Make("late");
        late.SceneObject.SetActive(false);
        // Target can be set after AddComponent because Start does not run until the next step.
        new SceneObject("switcher").AddComponent<Switcher>().Target = late.SceneObject;
        Calls.Clear();
        _host.Step(3);
        Assert.Contains("late.start", Calls);
        Assert.Contains("late.update", Calls);
        // Which of the three frames "late" starts in is left open, but it must start exactly once.
        Assert.Single(Calls, c => c == "late.start");
    }

    /// The walk over running behaviours is kept from frame to frame while nothing changes: every
    /// change of shape between two frames must show in the next frame's updates, in hierarchy order.
    [Theory]
    [InlineData("switched on", "a.update b.update c.update")]
    [InlineData("switched off", "a.update")]
    [InlineData("enabled", "a.update b.update c.update")]
    [InlineData("disabled", "a.update c.update")]
    [InlineData("moved first", "b.update c.update a.update")]
    [InlineData("moved under another", "b.update c.update a.update")]
    [InlineData("moved to the root", "c.update a.update b.update")]
    [InlineData("child added", "a.update b.update d.update c.update")]
    [InlineData("children reordered", "a.update e.update b.update c.update")]
    [InlineData("component added", "a.update b.update b.update c.update")]
    [InlineData("component removed", "a.update c.update")]
    [InlineData("destroyed", "a.update")]
    [InlineData("copied", "a.update b.update c.update b.update c.update")]
    public void A_change_between_frames_shows_in_the_next_frames_updates(string change, string expected)
    {
        var a = Make("a");
        // The tree is a, then holder with b under it and c under b. holder has no Probe, so it
        // shows only through its children.
        var holder = new SceneObject("holder");
        var b = Make("b", holder.Transform);
        var c = Make("c", b.Transform);
        // These two cases begin in the opposite state, so that the change itself comes after the
        // frames that settle the walk.
        if (change is "switched on") holder.SetActive(false);
        if (change is "enabled") b.Enabled = false;
        var e = change is "children reordered" ? Make("e", holder.Transform) : null;
        _host.Step(2);

        switch (change)
        {
            case "switched on": holder.SetActive(true); break;
            case "switched off": holder.SetActive(false); break;
            case "enabled": b.Enabled = true; break;
            case "disabled": b.Enabled = false; break;
            case "moved first": a.Transform.SetAsLastSibling(); break;
            case "moved under another": a.Transform.SetParent(b.Transform); break;
            case "moved to the root": c.Transform.SetParent(null); c.Transform.SetAsFirstSibling(); break;
            // d is added after c and then moved ahead of it, giving b, d, c.
            case "child added": Make("d", b.Transform).Transform.SetAsFirstSibling(); break;
            case "children reordered": e!.Transform.SetAsFirstSibling(); break;
            case "component added": b.SceneObject.AddComponent<Probe>(); break;
            // Takes away the component only: b's object stays, so its child c still updates.
            case "component removed": Component.Destroy(b); break;
            case "destroyed": holder.DestroyImmediate(); break;
            case "copied": Instantiator.Instantiate(b.SceneObject, holder.Transform); break;
            // A mistyped row fails here instead of running with no change made.
            default: throw new ArgumentException(change);
        }
        _host.Step();
        // The step before lets new probes start and the destroyed component go, so the frame
        // compared holds updates alone.
        Calls.Clear();
        _host.Step();

        Assert.Equal(expected, string.Join(" ", Calls));
    }

    abstract class Ticking : Behaviour
    {
        protected override void Update() => Calls.Add($"{SceneObject.Name}.update");
    }

    class Later : Ticking
    {
        protected override void LateUpdate() => Calls.Add($"{SceneObject.Name}.late");
    }

    /// <summary>
    /// Declares nothing itself: Update comes from Ticking two levels up and LateUpdate from Later.
    /// </summary>
    sealed class Inherits : Later { }

    sealed class Hides : Behaviour
    {
        // not an override: the frame never calls it
        public new void Update() => Calls.Add($"{SceneObject.Name}.hidden");
    }

    /// Behaviours without an Update or LateUpdate of their own are left out of the frame's calls;
    /// one that inherits them from a base class of the game's is not.
    [Fact]
    public void Update_and_late_update_inherited_from_a_base_class_still_run_every_frame()
    {
        new SceneObject("a").AddComponent<Ticking2>();
        new SceneObject("b").AddComponent<Inherits>();
        new SceneObject("c").AddComponent<Hides>();
        new SceneObject("d").AddComponent<Later>();
        _host.Step();
        Calls.Clear();
        _host.Step();

        // LateUpdate is a second pass after all the updates, so b.late follows d.update; a has no
        // LateUpdate and logs once.
        Assert.Equal("a.update b.update d.update b.late d.late", string.Join(" ", Calls));
    }

    sealed class Ticking2 : Ticking { }
}
