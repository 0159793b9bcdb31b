/*
 * Turns game results into parameter arrays and passes them to the inherited LogEvent. The level
 * and score methods gather string pairs, and SubmitCustomStats puts the common parameters in front
 * of them. CheckConditions and SendEvent are the overrides that answer whether the SDK is ready
 * and deliver the event to it. Readiness comes from FirebaseInitializer, through its event or the
 * flag read in Start.
 */
using Quillbrook.Engine;
using Quillbrook.Platform;

namespace Quillbrook.Consent;

/// Events to the analytics SDK, gated by the analytics decision and by the SDK being ready.
public class FirebaseLogger : GdprDependAnalyticsService<FirebaseLogger, AnalyticsParameter[]>
{
    /// <summary>
    /// When false, CheckConditions passes without waiting for the initializer.
    /// </summary>
    public bool isDependencyResolve = true;
    bool _isFirebaseReady;
    /// The SDK the scene gives this service.
    public AnalyticsSdk? sdk;
    FirebaseInitializer? _initializer;

    public FirebaseLogger() => _name = "FirebaseLogger";

    protected override void Start()
    {
        base.Start();
        var scene = SceneObject.Scene ?? Scene.Current;
        _initializer = scene.Services.Get<FirebaseInitializer>() is { IsDestroyed: false } i ? i : scene.FindObjectOfType<FirebaseInitializer>(includeInactive: true);
        // With no initializer found, _isFirebaseReady stays false, and CheckConditions can pass
        // only when isDependencyResolve is false.
        if (_initializer == null) return;
        _initializer.onFirebaseInitialized += OnFirebaseInitialized;
        // Read after subscribing, so an SDK that came up before this Start is noticed even if the
        // event has already been raised.
        if (_initializer.isFirebaseInitialized) _isFirebaseReady = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_initializer != null) _initializer.onFirebaseInitialized -= OnFirebaseInitialized;
    }

    void OnFirebaseInitialized() => _isFirebaseReady = true;

    public string GameId() => (SceneObject.Scene ?? Scene.Current).App.Identifier;

    public void SubmitCustomStats(IReadOnlyDictionary<string, string> stats, string parameterName)
    {
        // The two extra slots hold the item id and the game id: three stats give an array of five,
        // with the stats at indexes 2 to 4.
        var array = new AnalyticsParameter[stats.Count + 2];
        array[0] = new AnalyticsParameter(AnalyticsParameter.ParameterItemId, 0L);
        array[1] = new AnalyticsParameter("game_id", GameId());
        var n = 2;
        foreach (var (k, v) in stats) array[n++] = new AnalyticsParameter(k, v);
        Log("FirebaseLogger: Submit firebase stats");
        LogEvent(parameterName, array);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device: a time of 12.5 is
    /// sent as "12.5", never "12,5".
    /// </summary>
    public void LogLevelComplete(int level, float time, string gamemode, string difficulty) =>
        SubmitCustomStats(new Dictionary<string, string>
        {
            [AnalyticsParameter.ParameterItemName] = "level_complete",
            ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["completition_time"] = time.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["game_mode"] = gamemode,
            ["difficulty"] = difficulty,
        }, "level_complete");

    public void SubmitScore(int score, bool isNewRecord) =>
        SubmitCustomStats(new Dictionary<string, string> { ["score"] = Text(score) }, "level_complete");

    public void SubmitAmount(int amount, bool isNewRecord) =>
        SubmitCustomStats(new Dictionary<string, string> { ["amount"] = Text(amount) }, "level_complete");

    public void SubmitScoreAmount(int score, int amount, bool isNewRecord) =>
        SubmitCustomStats(new Dictionary<string, string> { ["score"] = Text(score), ["amount"] = Text(amount) }, "level_complete");

    static string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override bool CheckConditions() => !isDependencyResolve || _isFirebaseReady;

    protected override void SendEvent(string name, AnalyticsParameter[] parameters) => sdk?.LogEvent(name, parameters);
}
