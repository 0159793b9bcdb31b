using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// Builds the first scene of the game into a fresh scene. The desktop and the tests start here.
public static class GameEntry
{
    public static void BuildScene(Scene scene)
    {
        Scene.Current = scene;
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);

        var bg = new SceneObject("Background", root.Transform);
        bg.Transform.Stretch();
        var img = bg.AddComponent<Image>();
        img.Color = Color.FromHex("#F4EBDD");
        img.RaycastTarget = false;

        var title = new SceneObject("Title", root.Transform);
        title.Transform.SizeDelta = new Vector2(640, 160);
        title.Transform.LocalPosition = new Vector3(0, 260, 0);
        var text = title.AddComponent<Text>();
        text.Value = "Quillbrook";
        text.FontSize = 96;
        text.Bold = true;
        text.Color = Color.FromHex("#3B2F5C");
    }
}
