namespace Quillbrook.Data;

/// The bundle names of the skins, by the skin's value.
public enum Bundlename
{
    day = 1,
    night = 2,
    neon = 3,
    notebook = 4,
    summer = 5,
    outerspace = 6,
    ice = 7,
    under = 8,
}
