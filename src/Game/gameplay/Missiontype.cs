namespace Quillbrook;

/// The mission kinds of the level mode.
public enum Missiontype
{
    Position = 1,
    Mergenum = 2,
    Existnum = 3,
}
