namespace Quillbrook.Gameplay;

/// Where an item can be used.
public enum ItemType
{
    start = 1,
    game = 2,
}
