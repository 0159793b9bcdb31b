namespace Quillbrook.Gameplay;

/// What an item does.
public enum ItemFunc
{
    slow = 1,
    add = 2,
    distance = 3,
    stop = 4,
    horizontal = 5,
    one = 6,
}
