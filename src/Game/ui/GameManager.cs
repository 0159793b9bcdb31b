using Quillbrook.Engine;

namespace Quillbrook;

/// The flow controller as far as a board game goes: it starts the managers, opens a classic game at
/// once (there is no home window yet), ends games, and after a game-over line the next press
/// starts a new game.
public class GameManager : MonoSingleton<GameManager>
{
    bool _waitPress;
    bool _sawDown;

    public override void Init()
    {
        Time.targetFrameRate = 30;
        _ = GameDataManager.Instance;
        _ = GameLevelManger.Instance;
        GamePlayManager.Instance.Init();
        _ = GameUIManager.Instance;
    }

    protected override void Start() => StartNewGame();

    public void StartNewGame()
    {
        _waitPress = false;
        GameUIManager.Instance.CloseCurrentPanel(null, 0f);
        var board = GamePlayManager.Instance;
        board.RefreshInitInfo();
        board.Show();
        board.GameStartForWait();
    }

    public void GameOver()
    {
        var board = GamePlayManager.Instance;
        GameDataManager.Instance.SaveDataForGameOver(board.Score, 2);
        GameUIManager.Instance.OpenGameOverPanel(null, 0f);
        AdNetworksManager.Current.ShowInterstitial("");
        WaitForPress();
    }

    public void ContinueToGameOver()
    {
        GamePlayManager.Instance.StateToGameOver();
        GameUIManager.Instance.CloseCurrentPanel(null, 0f);
        GameOver();
    }

    public void ContinueGame()
    {
        GameUIManager.Instance.CloseCurrentPanel(null, 0f);
        _waitPress = false;
        var board = GamePlayManager.Instance;
        board.ContinueGame();
        board.AddGameTime();
    }

    public void CompleteCourse()
    {
        if (GameDataManager.Instance.GameMode != 0) return;
        GameDataManager.Instance.CompleteCourse();
        GameUIManager.Instance.StopCourse();
    }

    public void StopCourse() => GameUIManager.Instance.StopCourse();

    /// The continue offer has no window yet; it waits for a press like the results line does.
    public void OfferContinue() => WaitForPress();

    void WaitForPress()
    {
        _waitPress = true;
        _sawDown = false;
    }

    protected override void Update()
    {
        if (!_waitPress) return;
        var input = Scene.Current.Input;
        if (input.PointerDown || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)) _sawDown = true;
        var released = input.PointerUp || input.GetKeyUp(Key.Space) || input.GetKeyUp(Key.Enter);
        if (!_sawDown || !released) return;
        // a press on the line declines the continue and starts over
        if (GamePlayManager.Instance.State == GamePlayManager.GameState.ContinueWait) ContinueToGameOver();
        StartNewGame();
    }
}
