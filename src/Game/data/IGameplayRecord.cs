namespace Quillbrook.Data;

/// What the progress store and the level data read from the running game (and the one thing they
/// tell it). The gameplay loop registers itself as GameDataManager.Gameplay.
public interface IGameplayRecord
{
    /// Continues used in this game.
    int ContinueGameTime { get; }
    /// Coins earned in this game.
    int GetMoney { get; set; }
    /// How far the board has slid down.
    float DownValue { get; }
    /// Seconds left in level mode.
    float GameTime { get; }
    /// Column -> values of its bricks, top first; null when there is no board.
    Dictionary<int, List<int>>? ColumnValues();
    /// Value -> merges that produced it in this game; null when there is none.
    Dictionary<int, int>? BrickNumDic { get; }
    /// Bricks of that value on the board.
    int GetMapNumCount(int num);
    /// A level raised the speed; leapfrogto when it skipped a step.
    void SetLevelUpContent(bool leapfrogto);
}
