namespace Quillbrook.Gameplay;

/// One thing a resolution step did to one cell, in the order it happened. The gameplay loop plays
/// each one on the brick at (Column, Row); the board model has already applied it.
public readonly record struct BoardChange(BoardChange.Kinds Kind, int Column, int Row, int Value = 0, int Count = 0, int Direction = 0,
    int Score = 0, float PushBack = 0f)
{
    public enum Kinds
    {
        /// Merged away into its partner: the brick leaves its column.
        Removed,
        /// Its pending doublings made it grow to Value: Score is won and PushBack units of slide.
        Grew,
        /// Bricks of this column were removed; every brick left takes its new row (Row is -1).
        Reindexed,
        /// It went past the top value and is spent (Value -1).
        Spent,
        /// It slides one cell towards its partner (Direction 1 left, 2 right, 3 up, 4 down).
        Slide,
        /// It is a merge centre of Value with Count pending doublings.
        Combine,
        /// Taken off the board by the bonus clear or a continue; it slides out from Row.
        Cleared,
    }
}
