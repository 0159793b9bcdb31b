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

        BoardSceneBuilder.Build(scene, SkinStyle.Day);
        var ui = WindowsSceneBuilder.Build(scene, WindowStyle.Day);
        // the flow controller sits on the interface's root and starts everything in its order
        var flow = ui.AddComponent<GameManager>();
        flow.Init();
        scene.NotifyLoaded();
    }
}
