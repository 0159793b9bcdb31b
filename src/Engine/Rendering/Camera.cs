namespace Quillbrook.Engine;

/// A view onto the scene. The main camera decides how much height the window's canvas shows: its
/// orthographic size is half that height in world units of 100 canvas units each, so the default
/// 6.4 shows the 1280-unit design height. A game that grows the size for a taller window gets a
/// taller canvas, always as wide as the design.
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    /// Canvas units per world unit.
    public const float CanvasUnitsPerUnit = 100f;

    public bool Orthographic = true;
    float _orthographicSize = 6.4f;

    /// Half the visible height in world units.
    public float OrthographicSize
    {
        get => _orthographicSize;
        set { _orthographicSize = value; Publish(); }
    }

    /// The height this camera sees, in canvas units.
    public float ViewHeight => 2f * _orthographicSize * CanvasUnitsPerUnit;

    Scene Home => SceneObject.Scene ?? Scene.Current;

    /// Width over height of the window the camera draws into.
    public float Aspect => Home.Screen.Aspect;

    protected override void OnEnable() => Publish();

    // the main camera's view is the canvas the window shows
    void Publish()
    {
        if (SceneObject.Tag == MainCameraTag && IsActiveAndEnabled) Home.Screen.SetViewHeight(ViewHeight);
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
