using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Ads;
using Quillbrook.Authoring.Art;
using Quillbrook.Authoring.Windows;
using Quillbrook.Common;
using Quillbrook.Consent;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.Monetisation;
using Quillbrook.UI;
using Quillbrook.Services;

namespace Quillbrook.Authoring;

/// Builds the first scene of the game into a fresh scene and fills its table of services: the one
/// place that decides which manager and service exists and in what order. The desktop and the tests
/// start here; a test may install a service of its own (an ad manager, say) on the scene first.
public static class GameEntry
{
    /// Builds the scene with the settings files beside the executable and in the data folder.
    public static void BuildScene(Scene scene) =>
        BuildScene(scene, Platform.GameSettings.Load(AppContext.BaseDirectory, scene.App.PersistentDataPath));

    public static void BuildScene(Scene scene, Platform.GameSettings settings)
    {
        Scene.Current = scene;
        var services = scene.Services;
        services.IsBuilding = true;
        try
        {
            services.Set(settings);
            // the kit group: persistent services the builders already read from (the content
            // registry, the language sheets)
            Register(new SceneObject(nameof(ResourcesLoader)).AddComponent<ResourcesLoader>());
            Register(new SceneObject("MonoHelper").AddComponent<HelperMono>());
            Register(NetworkStatsSender.Place(settings));
            services.GetOrAdd(static () => new Localization());

            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            Register(new SceneObject("ScreenScaler").AddComponent<ScreenScaler>());

            // the game group: the flow controller at its root, the board and the windows below it,
            // so applying a skin reaches every image of both
            var game = new SceneObject("Game");
            // every look comes from the skin sheet: without a readable one nothing can be drawn,
            // and the flow controller's content check stops the start-up with the message naming it
            bool drawable = GameContent.SkinsReadable();
            if (drawable)
            {
                BoardSceneBuilder.Build(scene, SkinStyle.Of(GameConstant.DefType)).Transform.SetParent(game.Transform);
                WindowsSceneBuilder.Build(scene, WindowStyle.Of(GameConstant.DefType)).Transform.SetParent(game.Transform);
                var main = scene.FindByName(MonoSingleton<GameManager>.MAIN_OBJECT);
                main?.AddComponent<GAEvent>();
                main?.AddComponent<PurchaserManager>();
                AddPauseButton(scene);
                KitSceneBuilder.Build(scene, settings, WindowStyle.Of(GameConstant.DefType));
            }
            var flow = game.AddComponent<GameManager>();

            // the flow controller first, then the managers in the order it initialises them, then
            // the ones the board and the windows reach
            Register(flow);
            if (drawable)
            {
                RegisterPlaced(scene);
                RegisterKit(scene);
            }

            flow.Init();
        }
        finally
        {
            services.IsBuilding = false;
        }
        scene.NotifyLoaded();

        void Register<T>(T service) where T : class => services.Set(service);
    }

    /// The managers in the order the flow controller initialises them, then the ones the board and
    /// the windows reach.
    static void RegisterPlaced(Scene scene)
    {
        Placed<ConfigeManager>(scene);
        Placed<GameDataManager>(scene);
        Placed<GameLevelManger>(scene);
        Placed<ItemManager>(scene);
        Placed<GamePlayManager>(scene);
        Placed<GameUIManager>(scene);
        Placed<AudioManager>(scene);
        Placed<EffectManager>(scene);
        Placed<ShakeManager>(scene);
        Placed<BricksFactoryManager>(scene);
        Placed<SiteFactoryManager>(scene);
        Placed<MoneyManager>(scene);
        Placed<ScoreHitManager>(scene);
        Placed<MoneyAnimManager>(scene);
        Placed<GAEvent>(scene);
        Placed<PurchaserManager>(scene);
    }

    /// The kit group's services, placed by its builder.
    static void RegisterKit(Scene scene)
    {
        Placed<FirebaseInitializer>(scene);
        Placed<FirebaseRemoteConfigController>(scene);
        Placed<AdNetworksManager>(scene);
        Placed<AdNetworksManagerCap>(scene);
        Placed<Services.MobileNativePopupsController>(scene);
        Placed<Services.RateUsPopupController>(scene);
        Placed<GAIDGetter>(scene);
        Placed<Services.VpnCheckerController>(scene);
        Placed<GDPRConsent>(scene);
        Placed<AdNetworksGDPRInitializer>(scene);
        Placed<AdNetworksManagerVpnInitializer>(scene);
        if (scene.FindObjectOfType<RemoteAdUnitsInitializer>(includeInactive: true) != null) Placed<RemoteAdUnitsInitializer>(scene);
        Placed<FirebaseLogger>(scene);
        Placed<FirebaseCrashlytics>(scene);
        Placed<FacebookEventLogger>(scene);
        Placed<FirstLaunchLoggerController>(scene);
    }

    /// Registers the one component of the type the builders placed; none or two is a fault.
    static void Placed<T>(Scene scene) where T : Behaviour
    {
        var all = scene.FindObjectsOfType<T>(includeInactive: true);
        if (all.Count != 1) Log.Error($"the scene holds {all.Count} {typeof(T).Name}, not one");
        if (all.Count > 0) scene.Services.Set(all[0]);
    }

    /// The pause button in the board's top corner; it is part of the play field, so it shows only
    /// while a game is on screen.
    static void AddPauseButton(Scene scene)
    {
        var field = scene.FindObjectOfType<GamePlayManager>(includeInactive: true)?.m_Content;
        if (field == null) return;
        var kit = new UiKit(scene.Assets, WindowStyle.Of(GameConstant.DefType));
        var button = kit.Round("PauseButton", field.Transform, WindowArt.RoundNeutral, 84, Vector2.Zero, WindowArt.Pause,
            () => GameManager.Instance.OnclickGamePause());
        // level with the score plate, in the canvas's top left corner, and there on a taller canvas too
        button.Transform.AnchorMin = button.Transform.AnchorMax = new Vector2(0.5f, 1f);
        button.Transform.Position = new Vector3(-290, 560, 0);
    }
}
