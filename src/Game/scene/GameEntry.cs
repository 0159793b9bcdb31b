using Quillbrook.Engine;

namespace Quillbrook;

/// Builds the first scene of the game into a fresh scene. The desktop and the tests start here.
public static class GameEntry
{
    public static void BuildScene(Scene scene)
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
        var flow = game.AddComponent<GameManager>();
        flow.Init();
        scene.NotifyLoaded();
    }
}
