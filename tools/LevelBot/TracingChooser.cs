using Quillbrook.Gameplay;

namespace Quillbrook.Tools;

/// The greedy choice, said aloud: the board, the shot and the column, one line a shot.
sealed class TracingChooser(string game) : IShotChooser
{
    readonly SimpleShotChooser _inner = new();

    public int ChooseColumn(BoardModel board, int shot)
    {
        var column = _inner.ChooseColumn(board, shot);
        Console.WriteLine($"{game}: {board} <- {shot} into {column}");
        return column;
    }
}
