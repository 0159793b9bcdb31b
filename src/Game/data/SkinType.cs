namespace Quillbrook.Data;

/// The board skins. The names are also the skin folders ("UI/Crop/16") and what the progress
/// store keeps.
public enum SkinType
{
    unkown = 0,
    DAY = 1,
    NIGHT = 2,
    Crop = 3,
    Crystal = 4,
    Flat = 5,
}
