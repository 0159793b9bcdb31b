using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// Keeps the horizontal extent of the design on screens taller than 9:16: cameras see more height
/// and canvases lean towards matching the width. Each camera or canvas is adapted once.
public sealed class ScreenScaler : Behaviour
{
    static ScreenScaler? _instance;

    public float aspectRatioOriginal = 0.5625f;
    readonly List<SceneObject> _listScaled = new();
    Scene? _subscribed;

    public static ScreenScaler? Instance =>
        _instance != null && !_instance.IsDestroyed && _instance.SceneObject.Scene == Scene.CurrentOrNull ? _instance : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        _instance = this;
        Scene.Current.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        _subscribed = SceneObject.Scene;
        if (_subscribed != null) _subscribed.SceneLoaded += OnSceneLoaded;
        ScaleAll();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.SceneLoaded -= OnSceneLoaded;
        _subscribed = null;
        if (_instance == this) _instance = null;
    }

    void OnSceneLoaded(Scene scene) => ScaleAll();

    public void ScaleAll()
    {
        Log.Info("### Scale All");
        var scene = SceneObject.Scene ?? Scene.Current;
        var cameras = new List<Camera>();
        var scalers = new List<CanvasScaler>();
        foreach (var root in scene.Roots)
        {
            cameras.AddRange(root.GetComponentsInChildren<Camera>(includeInactive: true));
            scalers.AddRange(root.GetComponentsInChildren<CanvasScaler>(includeInactive: true));
        }
        foreach (var c in cameras)
            if (c.GetComponent<ScreenScalerIgnore>() == null) ScaleCamera(c);
        foreach (var s in scalers)
            if (s.GetComponent<ScreenScalerIgnore>() == null) FitToAspectRatio(s);
    }

    bool AlreadyScaled(SceneObject o)
    {
        _listScaled.RemoveAll(x => x.IsDestroyed);
        return _listScaled.Contains(o);
    }

    public void ScaleCamera(Camera camera)
    {
        if (AlreadyScaled(camera.SceneObject)) return;
        Log.Info("### SCale camera " + camera.SceneObject.Name);
        var aspect = camera.Aspect;
        if (aspect >= aspectRatioOriginal) return;
        camera.OrthographicSize = camera.OrthographicSize * aspectRatioOriginal / aspect;
        _listScaled.Add(camera.SceneObject);
    }

    public void FitToAspectRatio(CanvasScaler canvasScaler)
    {
        if (AlreadyScaled(canvasScaler.SceneObject)) return;
        Log.Info("### SCale canvasScaler " + canvasScaler.SceneObject.Name);
        var main = Camera.main;
        if (main == null) return;
        var aspect = main.Aspect;
        if (aspect >= aspectRatioOriginal) return;
        canvasScaler.MatchWidthOrHeight = aspect * canvasScaler.MatchWidthOrHeight / aspectRatioOriginal;
        _listScaled.Add(canvasScaler.SceneObject);
    }
}
