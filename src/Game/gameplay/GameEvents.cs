using System.Numerics;

namespace Quillbrook.Gameplay;

/// What happens in a game, told by the gameplay loop to whoever shows it or reports it: sound,
/// effects, shake, score labels, adverts, stats and the flow controller's windows. The loop never
/// calls those itself.
public sealed class GameEvents
{
    /// A shot came to rest in its cell.
    public event Action<Landed>? OnLanded;
    /// A brick's pending doublings made it grow; Score was added to the score. Position is the
    /// brick's plus the slide, where its floating label rises.
    public event Action<Grew>? OnGrew;
    /// A merge centre of Value pops; Step is the merge's number since the shot was fired (0 first).
    /// Position is the brick's, in board space, where its sparks go.
    public event Action<Combined>? OnCombined;
    /// A merge pass that found merges ended; Pass counts passes since the application started.
    public event Action<MergePass>? OnMergePass;
    /// The score went past the best for the first time this game.
    public event Action? OnNewBest;
    /// A shot collected the board coin.
    public event Action? OnCoinCollected;
    /// The game was lost; the board has captured the screen and set its state.
    public event Action<Lost>? OnLost;
    /// The level's mission was accomplished; reward credited, next level unlocked, screen captured.
    public event Action? OnWon;
    /// A speed milestone was reached; Key is the text key of its message.
    public event Action<string>? OnMilestone;
    /// A tutorial step waits for its guided shot: the finger should show.
    public event Action? OnCourseFinger;
    /// Modes 1 and 2 open with the mission intro; the board goes on with MissionIntroDone.
    public event Action? OnMissionIntro;
    /// The first levels were unlocked for free; the open window should show it.
    public event Action? OnLevelsUnlocked;
    /// A level tutorial's guided shot has settled and a page follows: 1 is the level-1 tour, 2 to
    /// 5 an explanation page. The board waits in Pause until the page hands back.
    public event Action<int>? OnCoursePage;
    /// A new, restarted or resumed game's board was loaded.
    public event Action? OnBoardLoaded;

    public readonly record struct Landed(int Column, int Row);
    public readonly record struct Grew(int Column, int Row, int Value, int Score, Vector3 Position);
    public readonly record struct Combined(int Column, int Row, int Value, int Step, Vector3 Position);
    public readonly record struct MergePass(int Pass, float Time, int Largest);
    public readonly record struct Lost(bool ContinueOffered, bool LevelMode);

    internal void RaiseLanded(Landed e) => OnLanded?.Invoke(e);
    internal void RaiseGrew(Grew e) => OnGrew?.Invoke(e);
    internal void RaiseCombined(Combined e) => OnCombined?.Invoke(e);
    internal void RaiseMergePass(MergePass e) => OnMergePass?.Invoke(e);
    internal void RaiseNewBest() => OnNewBest?.Invoke();
    internal void RaiseCoinCollected() => OnCoinCollected?.Invoke();
    internal void RaiseLost(Lost e) => OnLost?.Invoke(e);
    internal void RaiseWon() => OnWon?.Invoke();
    internal void RaiseMilestone(string key) => OnMilestone?.Invoke(key);
    internal void RaiseCourseFinger() => OnCourseFinger?.Invoke();
    internal void RaiseMissionIntro() => OnMissionIntro?.Invoke();
    internal void RaiseLevelsUnlocked() => OnLevelsUnlocked?.Invoke();
    internal void RaiseCoursePage(int page) => OnCoursePage?.Invoke(page);
    internal void RaiseBoardLoaded() => OnBoardLoaded?.Invoke();
}
