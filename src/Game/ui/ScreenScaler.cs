using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.UI;

/// Keeps the horizontal extent of the design on screens taller than 9:16: cameras see more height
/// and canvases lean towards matching the width. Each camera or canvas is adapted once for a
/// screen shape; a window can change shape, and then every one is adapted afresh from the value
/// it had before.
public sealed class ScreenScaler : Behaviour
{
    public float aspectRatioOriginal = 0.5625f;
    readonly List<SceneObject> _listScaled = new();
    // what each adapted camera or canvas had before, to start again from when the shape changes
    readonly Dictionary<Behaviour, float> _before = new();
    float _adaptedAspect = float.NaN;
    Scene? _subscribed;
    Scene? _home;

    /// The scaler of the current scene, kept in its services.
    public static ScreenScaler? Instance => Scene.CurrentOrNull?.Services.Get<ScreenScaler>() is { IsDestroyed: false } s ? s : null;

    protected override void Awake()
    {
        var scene = _home = SceneObject.Scene ?? Scene.Current;
        var first = scene.Services.Get<ScreenScaler>();
        if (first != null && first != this && !first.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        // while the scene is built its entry registers the services, in its order
        if (!scene.Services.IsBuilding) scene.Services.Set(this);
        scene.DontDestroyOnLoad(SceneObject);
    }

    bool IsTheOne => _home?.Services.Get<ScreenScaler>() == this;

    protected override void Start()
    {
        if (!IsTheOne) return;
        _subscribed = SceneObject.Scene;
        if (_subscribed != null) _subscribed.SceneLoaded += OnSceneLoaded;
        ScaleAll();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.SceneLoaded -= OnSceneLoaded;
        _subscribed = null;
        _home?.Services.Remove(this);
    }

    void OnSceneLoaded(Scene scene) => ScaleAll();

    protected override void Update()
    {
        if (!IsTheOne || _adaptedAspect == Screen.Aspect) return;
        foreach (var (o, value) in _before)
        {
            if (o.IsDestroyed) continue;
            if (o is Camera c) c.OrthographicSize = value;
            else if (o is CanvasScaler s) s.MatchWidthOrHeight = value;
        }
        _before.Clear();
        _listScaled.Clear();
        ScaleAll();
    }

    ScreenInfo Screen => (SceneObject.Scene ?? Scene.Current).Screen;

    public void ScaleAll()
    {
        Log.Info("### Scale All");
        var scene = SceneObject.Scene ?? Scene.Current;
        _adaptedAspect = scene.Screen.Aspect;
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
        _before[camera] = camera.OrthographicSize;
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
        _before[canvasScaler] = canvasScaler.MatchWidthOrHeight;
        canvasScaler.MatchWidthOrHeight = aspect * canvasScaler.MatchWidthOrHeight / aspectRatioOriginal;
        _listScaled.Add(canvasScaler.SceneObject);
    }
}
