using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Tests.ads;
using Quillbrook.Tests.Board;
using Quillbrook.Data;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Tests.ui;

/// The real game on the headless host, on the home window, with the real advert kit: a video is
/// either loaded or held back with the kit's not-ready switch; the windows' buttons are pressed
/// through the pointer.
public sealed class HudRig : IDisposable
{
    public BoardRig Board { get; }

    public HudRig(bool videoLoaded = false, string? language = null, string? contentDir = null)
    {
        Board = new BoardRig(language: language, contentDir: contentDir);
        VideoLoaded = videoLoaded;
    }

    /// Whether the kit offers a rewarded video; true waits until the SDK has really loaded one.
    public bool VideoLoaded
    {
        set
        {
            Adverts.Manager.isBlockLoading = !value;
            if (value) Adverts.UntilVideoLoaded(Host);
        }
    }

    public HeadlessHost Host => Board.Host;
    public GamePlayManager Play => Board.Play;
    public GameDataManager Data => Board.Data;
    public GameUIManager UI => GameUIManager.Instance;
    public ContinuePanel Continue => UI.m_Continue!;
    public GameOverPanel Results => UI.m_GameOver!;

    /// Starts a level game as the map does, with the classic tutorial behind the player, the level
    /// tutorials done up to levelCourse and the field sliding at the given speed; the board then
    /// plays its intro.
    public void StartLevel(int level, int levelCourse, float speed = 0f)
    {
        var data = Data;
        data.m_Course = true;
        data.m_LevelUnlock = Math.Max(data.m_LevelUnlock, level);
        data.m_LevelCourse = levelCourse;
        data.m_LevelCourseStep = 0;
        data.SelectLevel(level);
        GameLevelManger.Instance.RefreshLevelData(level);
        data.GameModeInit(2);
        data.InitCurLevelData();
        data.m_DownSpeed = speed;
        UI.CloseCurrentPanel(null, 0);
        Settle();
        Play.Show();
        Play.RefreshInitInfo();
        Play.GameStartForWait();
    }

    /// Lifts the field to the launch line so the next frame's test finds the game lost; then waits
    /// for the board, and for the windows that open on it unless told not to.
    public void LoseNow(bool settleWindows = true)
    {
        Play.m_DownValue = 700f;
        Play.m_ContentRoot!.LocalPosition = new Vector3(0, -700, 0);
        Play.ChangeState(GamePlayManager.GameState.Handle);
        Host.Step();
        Board.Settle();
        if (settleWindows) Settle();
    }

    /// Runs until no window is in a transition.
    public void Settle() =>
        Assert.True(Host.StepUntil(() => !Host.Scene.FindObjectsOfType<GameShow>(true).Any(w => w.Tweener), 600),
            "a window never finished its transition");

    /// Presses a button through the pointer, at its place on the canvas.
    public void Press(SceneObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"{button.Name} is not on screen");
        var p = button.Transform.Position;
        Host.Tap(new Vector2(p.X, p.Y));
    }

    /// Waits for the board to take shots again after a continue.
    public void UntilPlaying() =>
        Assert.True(Host.StepUntil(() => Play.State == GamePlayManager.GameState.StartWait, 900), $"the game never went on; state {Play.State}");

    public bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    public void Dispose() => Board.Dispose();
}
