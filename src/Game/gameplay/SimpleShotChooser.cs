namespace Quillbrook.Gameplay;

/// A plain greedy choice: a column whose lowest brick equals the shot merges at once; after that
/// a landing next to an equal brick; otherwise the shortest column, so the board stays low.
/// Draws no random numbers, so a seeded game replays the same way.
public sealed class SimpleShotChooser : IShotChooser
{
    public int ChooseColumn(BoardModel board, int shot)
    {
        var best = 0;
        var bestScore = int.MinValue;
        for (var c = 0; c < BoardModel.ColumnCount; c++)
        {
            var row = board.Length(c);
            var score = -row * 2;
            if (row > 0 && board.Value(c, row - 1) == shot) score += 40;
            if (c > 0 && board.Value(c - 1, row) == shot) score += 15;
            if (c < BoardModel.ColumnCount - 1 && board.Value(c + 1, row) == shot) score += 15;
            if (score > bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
