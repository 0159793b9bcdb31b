using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Authoring;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.Platform;
using Quillbrook.UI;

namespace Quillbrook.Tests.flow;

/// The whole game on the headless host, from its entry, with a data folder that can outlive one
/// launch so a second launch reads what the first one saved.
public sealed class FlowRig : IDisposable
{
    readonly IDisposable _capture;

    public HeadlessHost Host { get; }
    public List<string> Logs { get; } = new();

    /// settings: values over the settings files, as a player's own settings file would set them.
    public FlowRig(string? dataDir = null, string? contentDir = null, string region = "en-US", params (string key, string value)[] settings)
    {
        Host = new HeadlessHost(dataDir: dataDir, seed: 3, contentDir: contentDir, region: region);
        _capture = Log.Capture((level, line) => { lock (Logs) Logs.Add(line); });
        if (settings.Length == 0) GameEntry.BuildScene(Host.Scene);
        else
        {
            var loaded = GameSettings.Load(AppContext.BaseDirectory, Host.Scene.App.PersistentDataPath);
            foreach (var (key, value) in settings) loaded.Set(key, value);
            GameEntry.BuildScene(Host.Scene, loaded);
        }
        Host.Step();
    }

    public GameUIManager UI => GameUIManager.Instance;
    public GameManager Flow => GameManager.Instance;
    public GameDataManager Data => GameDataManager.Instance;
    public GamePlayManager Board => GamePlayManager.Instance;
    public GamePlayManager.GameState State => Board.State;

    /// Runs until the loading window has gone and whatever follows it has opened.
    public void PastLoading() => Host.StepUntil(() => Flow.m_Resume && !UI.m_Load!.Tweener && !AnyTransition());

    public bool AnyTransition()
    {
        foreach (var w in Host.Scene.FindObjectsOfType<GameShow>(includeInactive: true))
            if (w.Tweener && w.UIState) return true;
        return false;
    }

    public void Settle() => Host.StepUntil(() => !AnyTransition() && !Host.Scene.FindObjectsOfType<GameShow>(true).Any(w => w.Tweener));

    /// Presses the button of that name inside the window where the player sees it.
    public void Press(GameShow window, string button)
    {
        var b = window.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(x => x.SceneObject.Name == button);
        Assert.True(b != null, $"{window.SceneObject.Name} has no button {button}");
        Assert.True(b!.SceneObject.ActiveInHierarchy, $"{button} of {window.SceneObject.Name} is not on screen");
        var p = b.Transform.Position;
        Host.Tap(new Vector2(p.X, p.Y));
    }

    /// Presses a button through the pointer, at its place on the canvas.
    public void Press(SceneObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"{button.Name} is not on screen");
        var p = button.Transform.Position;
        Host.Tap(new Vector2(p.X, p.Y));
    }

    /// Shoots into the middle column, through the pointer, until the game is lost.
    public void PlayUntilLost()
    {
        for (var shot = 0; shot < 300; shot++)
        {
            Assert.True(Host.StepUntil(() => State is GamePlayManager.GameState.StartWait or GamePlayManager.GameState.Handle
                or GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.GameOver, 1200), $"stuck in {State}");
            if (State is GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.GameOver) break;
            Host.Tap(new Vector2(0, -400));
        }
        Settle();
    }

    /// Starts a fresh game of the mode from the home window, tutorial done, the field standing still.
    public void Play(int mode = 0)
    {
        if (!Data.m_Course) Data.CompleteCourse();
        Data.m_DownSpeed = 0f;
        Press(UI.m_Home!, mode == 0 ? "Play" : "Hard");
        Assert.True(Host.StepUntil(() => State == GamePlayManager.GameState.StartWait && !UI.UIState(), 600), $"no game started; state {State}");
        Data.m_DownSpeed = 0f;
    }

    /// Shoots the preview into the column with a press and release there, and waits for the board.
    public void Shoot(int column, int value)
    {
        Assert.True(Host.StepUntil(() => State is GamePlayManager.GameState.Handle or GamePlayManager.GameState.StartWait, 600), $"the board takes no shot; state {State}");
        Board.m_Next!.Init(Board.m_Next.Index, value);
        Host.Tap(new Vector2((column - 2) * 105f, -400f));
        Assert.True(Host.StepUntil(() => State is GamePlayManager.GameState.Handle or GamePlayManager.GameState.ContinueWait
            or GamePlayManager.GameState.GameOver, 3000), $"the board never settled; state {State}");
    }

    /// The board as text: columns left to right separated by '|', values top first by ','.
    public string BoardText
    {
        get
        {
            var parts = new List<string>();
            for (var a = 0; a < 5; a++)
                parts.Add(Board.BricksDic.TryGetValue(a, out var c) ? string.Join(",", c.Select(b => b.m_Number)) : "");
            return string.Join("|", parts);
        }
    }

    /// The board can no longer hold: the loss test fires on the next frame.
    public void LoseNow()
    {
        Board.m_DownValue = 700f;
        Board.m_ContentRoot!.LocalPosition = new Vector3(0, -700, 0);
        Board.ChangeState(GamePlayManager.GameState.Handle);
        Host.Step();
        Assert.True(Host.StepUntil(() => State is GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.GameOver, 600));
    }

    /// What reached the preference file on disk (not what sits in memory).
    public PreferenceStore OnDisk()
    {
        // a save made on the worker is on disk once its write has finished
        Host.Scene.Prefs.WaitForWrites();
        return new(Path.Combine(Host.DataDir, PreferenceStore.FileName));
    }

    public const string Interstitial = "### [ADS]: Show Interstitial ...";
    public int Count(string part) => Logs.Count(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
    }
}
