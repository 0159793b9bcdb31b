namespace Quillbrook.Gameplay;

/// The mission kinds of level mode.
public enum Missiontype
{
    Position = 1,
    Mergenum = 2,
    Existnum = 3,
}
