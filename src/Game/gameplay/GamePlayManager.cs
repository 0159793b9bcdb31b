using Quillbrook.Engine;

namespace Quillbrook;

/// Stands where the gameplay loop will be until the board lands: the states and the calls the
/// windows and the flow controller make, with no board behind them.
public class GamePlayManager : MonoSingleton<GamePlayManager>
{
    public enum GameState
    {
        None = 0, CourseHandle = 1, StartWait = 2, Handle = 3, Check = 4, Tween = 5, Pause = 6,
        ContinueWait = 7, GameOver = 8, LevelCourse = 9, LevelAnim = 10, UseItem = 11,
    }

    public SceneObject? m_Content;
    public TextTweener? m_TextTweener;
    public int m_Score;
    public GameState m_State;
    public bool GameWin;
    public int GetMoney;

    public GameState State => m_State;
    public int Score => m_Score;

    public override void Init()
    {
        RefreshInitInfo();
        Hide();
        Time.targetFrameRate = 60;
    }

    public void Show() => m_Content?.SetActive(true);
    public void Hide() => m_Content?.SetActive(false);
    public void RefreshInitInfo() { m_Score = 0; m_State = GameState.None; }
    public void GameStartForWait() => m_State = GameState.StartWait;
    public void GamePlay() => m_State = GameState.StartWait;
    public void GamePause() => m_State = GameState.Pause;
    public void GameHome() => m_State = GameState.None;
    public void StateToGameOver() => m_State = GameState.GameOver;
    public void ChangeState(GameState state) => m_State = state;
    public void ContinueGame() => m_State = GameState.StartWait;
    public void AddGameTime() { }
    public void RefreshMap() { }
}
