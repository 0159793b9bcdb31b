namespace Quillbrook;

/// The board skins; the names double as the sprite folder names ("UI/DAY/64").
public enum SkinType
{
    unkown = 0,
    DAY = 1,
    NIGHT = 2,
    Crop = 3,
    Crystal = 4,
    Flat = 5,
}
