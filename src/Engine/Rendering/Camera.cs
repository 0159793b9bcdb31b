namespace Quillbrook.Engine;

/// A view onto the scene. The window's canvas is fitted by the host; a camera keeps the numbers a
/// game tunes for other screen shapes (its orthographic size) and reads the window's aspect.
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic = true;
    /// Half the visible height in world units.
    public float OrthographicSize = 6.4f;

    /// Width over height of the window the camera draws into.
    public float Aspect
    {
        get
        {
            var s = (SceneObject.Scene ?? Scene.Current).Screen;
            return s.Width / (float)s.Height;
        }
    }

    /// The first enabled camera tagged "MainCamera".
    public static Camera? main
    {
        get
        {
            foreach (var c in Scene.Current.FindObjectsOfType<Camera>())
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == MainCameraTag) return c;
            return null;
        }
    }
}
