/*
 * Checks how the singleton base classes find, make, register and forget their instance in a
 * headless scene. The nested Manager and Service count their Init and AwakeSingleton calls, which
 * lets a test tell an instance that was made on demand from one that was placed or rejected. The
 * _host field is created before each test body, so new objects land in its scene until a test
 * makes a second host. Setting IsBuilding on the scene's services imitates the time in which a
 * scene is still being put together.
 */
using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Tests.common;

public class SingletonTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class Manager : MonoSingleton<Manager>
    {
        public int Inits;
        public override void Init() => Inits++;
    }

    sealed class Service : SingletonMono<Service>
    {
        public int Wakes;
        protected override void AwakeSingleton() => Wakes++;
    }

    [Fact]
    public void Manager_is_made_on_the_Main_object_once_and_initialised()
    {
        var a = Manager.Instance;
        var b = Manager.Instance;
        Assert.Same(a, b);
        Assert.Equal("Main", a.SceneObject.Name);
        Assert.Equal(1, a.Inits);
        Assert.Contains(a.SceneObject, _host.Scene.Persistent);
    }

    [Fact]
    public void Manager_placed_in_the_scene_registers_itself_and_is_not_initialised_again()
    {
        var placed = new SceneObject("GameRoot").AddComponent<Manager>();
        // Init belongs to creation through Instance, so a manager that was placed by hand is
        // returned with its count still at 0.
        Assert.Same(placed, Manager.Instance);
        Assert.Equal(0, placed.Inits);
    }

    [Fact]
    public void Destroyed_manager_is_forgotten_and_a_new_scene_gets_its_own()
    {
        var first = Manager.Instance;
        first.SceneObject.DestroyImmediate();
        var second = Manager.Instance;
        Assert.NotSame(first, second);

        // A second host takes over as the current scene. The second manager is still alive in the
        // old one, yet Instance must not return it here.
        using var other = new HeadlessHost();
        var third = Manager.Instance;
        Assert.NotSame(second, third);
        Assert.Same(other.Scene, third.SceneObject.Scene);
    }

    [Fact]
    public void A_second_service_removes_its_own_object_and_the_first_stays()
    {
        var first = new SceneObject("a").AddComponent<Service>();
        var dup = new SceneObject("b").AddComponent<Service>();
        _host.Step();
        Assert.Same(first, Service.instance);
        Assert.True(dup.SceneObject.IsDestroyed);
        // The duplicate is turned away before its AwakeSingleton, so it has no wake to its name
        // while the first has one.
        Assert.Equal((1, 0), (first.Wakes, dup.Wakes));
        Assert.Contains(first.SceneObject, _host.Scene.Persistent);
    }

    [Fact]
    public void A_missing_service_is_created_on_an_object_named_after_it()
    {
        var s = Service.instance;
        Assert.NotNull(s);
        Assert.Equal(nameof(Service), s!.SceneObject.Name);
        Assert.Same(s, Service.instance);
    }

    [Fact]
    public void A_service_destroyed_this_moment_is_not_brought_back()
    {
        var s = Service.instance!;
        s.SceneObject.DestroyImmediate();
        // Asking in the same frame as the destruction gives null, so callers must allow for that.
        // After one step the same property makes a new service.
        Assert.Null(Service.instance);
        _host.Step();
        Assert.NotNull(Service.instance);
    }

    sealed class Plain : Singleton<Plain> { }

    [Theory]
    [InlineData("manager")]
    [InlineData("service")]
    [InlineData("plain")]
    public void One_made_on_demand_while_the_scene_is_built_is_a_fault_and_still_works(string kind)
    {
        var lines = new List<string>();
        // Keeps error lines alone, so other logging during creation cannot disturb the counts
        // below.
        using var capture = Log.Capture((level, line) => { if (level == LogLevel.Error) lines.Add(line); });
        object Ask() => kind switch { "manager" => Manager.Instance, "service" => Service.instance!, _ => Plain.instance };

        _host.Scene.Services.IsBuilding = true;
        var made = Ask();
        _host.Scene.Services.IsBuilding = false;

        Assert.Single(lines, l => l.Contains(made.GetType().Name + " was made on demand while the scene was being built"));
        // Asks again after building has ended: the instance made during the build is kept, and the
        // unfiltered count that follows shows that no second error was logged.
        Assert.Same(made, Ask());
        Assert.Single(lines);
    }

    [Fact]
    public void While_the_scene_is_built_a_placed_manager_is_found_but_waits_to_be_registered()
    {
        _host.Scene.Services.IsBuilding = true;
        var placed = new SceneObject("GameRoot").AddComponent<Manager>();
        Assert.Same(placed, Manager.Instance);
        // During the build Instance finds the placed manager without recording it. The first
        // request after the build registers it, still without calling Init.
        Assert.False(Manager.HasInstance);
        _host.Scene.Services.IsBuilding = false;
        Assert.Same(placed, Manager.Instance);
        Assert.True(Manager.HasInstance);
        Assert.Equal(0, placed.Inits);
    }
}
