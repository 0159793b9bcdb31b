namespace Quillbrook.Gameplay;

/// Picks the column for the next shot; the autoplayer asks it once per shot.
public interface IShotChooser
{
    int ChooseColumn(BoardModel board, int shot);
}
