using Quillbrook.Engine;

namespace Quillbrook;

/// Builds the first scene of the game into a fresh scene. The desktop and the tests start here.
public static class GameEntry
{
    public static void BuildScene(Scene scene)
    {
        Scene.Current = scene;
        BoardSceneBuilder.Build(scene, SkinStyle.Day);
    }
}
