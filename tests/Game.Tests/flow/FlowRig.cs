using Quillbrook.Engine;

namespace Quillbrook.Tests.flow;

/// The whole game on the headless host, from its entry, with a data folder that can outlive one
/// launch so a second launch reads what the first one saved.
public sealed class FlowRig : IDisposable
{
    readonly Action<LogLevel, string> _oldSink;

    public HeadlessHost Host { get; }
    public List<string> Logs { get; } = new();

    public FlowRig(string? dataDir = null)
    {
        Host = new HeadlessHost(dataDir: dataDir, seed: 3);
        _oldSink = Log.Sink;
        Log.Sink = (level, line) => Logs.Add(line);
        GameEntry.BuildScene(Host.Scene);
        Host.Step();
    }

    public GameUIManager UI => GameUIManager.Instance;
    public GameManager Flow => GameManager.Instance;
    public GameDataManager Data => GameDataManager.Instance;
    public GamePlayManager Board => GamePlayManager.Instance;

    /// Runs until the loading window has gone and whatever follows it has opened.
    public void PastLoading() => Host.StepUntil(() => Flow.m_Resume && !UI.m_Load!.Tweener && !AnyTransition());

    public bool AnyTransition()
    {
        foreach (var w in Host.Scene.FindObjectsOfType<GameShow>(includeInactive: true))
            if (w.Tweener && w.UIState) return true;
        return false;
    }

    public void Settle() => Host.StepUntil(() => !AnyTransition() && !Host.Scene.FindObjectsOfType<GameShow>(true).Any(w => w.Tweener));

    public void Dispose()
    {
        Log.Sink = _oldSink;
        Host.Dispose();
    }
}
