/*
 * Builds the game's scene without a window and checks how its managers are registered and
 * connected. The first test compares the order of the scene's services with the expected start-up
 * order, then uses reflection to match the singletons placed in the scene with the registered
 * ones. The second builds two scenes one after the other and checks that the current ad manager
 * belongs to the newer one.
 */
using Quillbrook.Engine;
using Quillbrook.Tests.flow;
using Quillbrook.Ads;
using Quillbrook.Authoring;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.scene;

public sealed class GameEntryTests
{
    static readonly Type[] StartUpOrder =
    [
        typeof(GameManager), typeof(ConfigeManager), typeof(GameDataManager), typeof(GameLevelManger),
        typeof(GamePlayManager), typeof(GameUIManager),
    ];

    /// <summary>
    /// Climbs the base classes, since a manager may inherit its singleton base through others. A
    /// base appears closed over the manager's own type, so it is reduced to its open generic form
    /// before comparing.
    /// </summary>
    static bool IsSingleton(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && (b.GetGenericTypeDefinition() == typeof(MonoSingleton<>) || b.GetGenericTypeDefinition() == typeof(SingletonMono<>)))
                return true;
        return false;
    }

    [Fact]
    public void The_entry_registers_one_of_each_manager_in_start_up_order_and_nothing_is_made_on_demand()
    {
        using var rig = new FlowRig();
        var scene = rig.Host.Scene;
        var order = scene.Services.Order.ToList();

        var turns = StartUpOrder.Select(t => order.IndexOf(t)).ToList();
        // A manager that is not registered has index -1, which could still pass as ascending if it
        // came first, so absence is ruled out before order.
        Assert.DoesNotContain(-1, turns);
        Assert.Equal(turns.Order(), turns);
        // the content registry and the language sheets come before anything built reads them
        Assert.True(order.IndexOf(typeof(ResourcesLoader)) < turns[0]);
        Assert.True(order.IndexOf(typeof(Localization)) < turns[0]);

        var all = scene.FindObjectsOfType<Behaviour>(includeInactive: true);
        // Types are taken from the assembly, so a newly added singleton is covered without being
        // listed here. Having none in the scene is accepted; having two is not.
        foreach (var type in typeof(GameManager).Assembly.GetTypes().Where(IsSingleton))
        {
            var placed = all.Where(b => b.GetType() == type).ToList();
            Assert.True(placed.Count <= 1, $"{placed.Count} {type.Name} in the scene");
            if (placed.Count == 1)
            {
                // The type is known only at run time, so the generic Get has to be closed over it
                // by reflection.
                var registered = typeof(SceneServices).GetMethod(nameof(SceneServices.Get))!.MakeGenericMethod(type).Invoke(scene.Services, null);
                Assert.Same(placed[0], registered);
            }
        }
        Assert.Single(all.OfType<ConfigeManager>());
        Assert.DoesNotContain(rig.Logs, l => l.Contains("made on demand") || l.Contains(", not one"));
    }

    [Fact]
    public void The_game_talks_to_the_ad_manager_of_its_own_scene()
    {
        using var host = new HeadlessHost();
        GameEntry.BuildScene(host.Scene);
        var placed = host.Scene.FindObjectOfType<AdNetworksManager>(includeInactive: true);
        Assert.NotNull(placed);
        // the daily caps stand in front of it as the main controller and pass on to it
        var cap = Assert.IsType<AdNetworksManagerCap>(AdNetworksManager.Current);
        Assert.True(cap.isMainAdsController);
        Assert.Same(placed, cap.ad);

        // The first host is still alive here, so Current must move to the new scene's manager
        // because that scene was built, not because the old one went away.
        using var other = new HeadlessHost();
        GameEntry.BuildScene(other.Scene);
        Assert.NotSame(cap, AdNetworksManager.Current);
        Assert.NotSame(placed, ((AdNetworksManagerCap)AdNetworksManager.Current).ad);
    }
}
