using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Authoring;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

/// The real board scene on the headless host, with a board written as text: columns left to right
/// separated by '|', each column's values top first separated by ','. "|8|8||" is an 8 in columns 1
/// and 2.
public sealed class BoardRig : IDisposable
{
    readonly IDisposable _capture;

    public HeadlessHost Host { get; }
    public List<(double time, LogLevel level, string line)> Logs { get; } = new();

    /// install: puts services of the test's own on the scene before the game is built there;
    /// contentDir: a content folder of the test's own in place of the shipped tables.
    public BoardRig(int seed = 7, string? language = null, Action<Scene>? install = null, string? contentDir = null)
    {
        Host = new HeadlessHost(seed: seed, language: language, contentDir: contentDir);
        _capture = Log.Capture((level, line) => { lock (Logs) Logs.Add((Host.Clock.Time, level, line)); });
        install?.Invoke(Host.Scene);
        GameEntry.BuildScene(Host.Scene);
        // past the loading window, to the home window
        Host.StepUntil(() => GameUIManager.Instance.IsUIState(EUIWindow.Home) && !GameUIManager.Instance.m_Home!.Tweener);
    }

    public GamePlayManager Play => GamePlayManager.Instance;
    public GameDataManager Data => GameDataManager.Instance;
    public NullAudioBackend Sound => (NullAudioBackend)Host.Scene.Audio.Backend;

    /// Starts a fresh classic game on the given board, tutorial done, without sliding.
    public void Start(string board = "||||", float downValue = 0f)
    {
        var data = Data;
        data.m_Course = true;
        data.m_DownSpeed = 0f;
        data.m_DownValue = downValue;
        data.m_BricksInfo.Clear();
        var columns = board.Split('|');
        for (var a = 0; a < columns.Length; a++)
        {
            var list = new List<int>();
            foreach (var part in columns[a].Split(',', StringSplitOptions.RemoveEmptyEntries)) list.Add(int.Parse(part));
            data.m_BricksInfo[a] = list;
        }
        data.m_BrickCount = 1;
        GameManager.Instance.GameStart(0);
        data.m_BrickCount = 0;
        Host.StepUntil(() => Play.State != GamePlayManager.GameState.None && !GameUIManager.Instance.UIState());
    }

    /// What the board shows, in the same text form.
    public string Board
    {
        get
        {
            var parts = new List<string>();
            for (var a = 0; a < 5; a++)
            {
                var column = Play.BricksDic.TryGetValue(a, out var c) ? c : new List<Brick>();
                parts.Add(string.Join(",", column.Select(b => b.m_Number)));
            }
            return string.Join("|", parts);
        }
    }

    public static Vector2 ColumnPoint(int column) => new((column - 2) * 105f, -400f);

    /// Puts the value in the preview and shoots it with a press and release over the column.
    public void Shoot(int column, int value)
    {
        Play.m_Next!.Init(Play.m_Next.Index, value);
        Host.Tap(ColumnPoint(column));
        Settle();
    }

    /// Runs frames until the board waits again (or the game has ended).
    public void Settle()
    {
        var ok = Host.StepUntil(() => Play.State is GamePlayManager.GameState.Handle or GamePlayManager.GameState.StartWait
            or GamePlayManager.GameState.ContinueWait or GamePlayManager.GameState.GameOver, 3000);
        Assert.True(ok, $"the board never settled; state {Play.State}, board {Board}");
    }

    /// The board can no longer hold: the loss test fires on the next frame.
    public void LoseNow()
    {
        Play.m_DownValue = 700f;
        Play.m_ContentRoot!.LocalPosition = new Vector3(0, -700, 0);
        Play.ChangeState(GamePlayManager.GameState.Handle);
        Host.Step();
        Settle();
    }

    public int Count(string line) => Logs.Count(l => l.line.Contains(line, StringComparison.Ordinal));

    public void Dispose()
    {
        _capture.Dispose();
        Host.Dispose();
    }
}
