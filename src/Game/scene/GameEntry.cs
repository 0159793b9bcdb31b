using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook;

/// Builds the first scene of the game into a fresh scene. The desktop and the tests start here.
public static class GameEntry
{
    /// Builds the scene with the settings files beside the executable and in the data folder.
    public static void BuildScene(Scene scene) =>
        BuildScene(scene, Platform.GameSettings.Load(AppContext.BaseDirectory, scene.App.PersistentDataPath));

    public static void BuildScene(Scene scene, Platform.GameSettings settings)
    {
        Scene.Current = scene;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        new SceneObject("ScreenScaler").AddComponent<ScreenScaler>();

        // the game group: the flow controller at its root, the board and the windows below it, so
        // applying a skin reaches every image of both
        var game = new SceneObject("Game");
        BoardSceneBuilder.Build(scene, SkinStyle.Day).Transform.SetParent(game.Transform);
        WindowsSceneBuilder.Build(scene, WindowStyle.Day).Transform.SetParent(game.Transform);
        AddPauseButton(scene);
        KitSceneBuilder.Build(scene, settings, WindowStyle.Day);
        var flow = game.AddComponent<GameManager>();
        flow.Init();
        scene.NotifyLoaded();
    }

    /// The pause button in the board's top corner; it is part of the play field, so it shows only
    /// while a game is on screen.
    static void AddPauseButton(Scene scene)
    {
        var field = scene.FindObjectOfType<GamePlayManager>(includeInactive: true)?.m_Content;
        if (field == null) return;
        var kit = new UiKit(scene.Assets, WindowStyle.Day);
        var button = kit.Round("PauseButton", field.Transform, WindowArt.RoundNeutral, 84, Vector2.Zero, WindowArt.Pause,
            () => GameManager.Instance.OnclickGamePause());
        // level with the score plate, in the canvas's top left corner
        button.Transform.Position = new Vector3(-290, 560, 0);
    }
}
