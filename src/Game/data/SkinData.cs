namespace Quillbrook.Data;

/// One row of the skin sheet: everything that makes a skin except its drawing recipes. The
/// catalogue, the art, the windows, the merge sparks and the store all read a skin from here.
[Serializable]
public sealed class SkinData : ICloneable
{
    /// The `SkinType` value; what "UNLOCKSKIN" keeps.
    public int Type;
    /// The skin's name: its folder under "UI/" and what "USESKIN" keeps.
    public string? Name;
    /// The bundle file the skin's sprites would come in.
    public string? Bundle;
    /// Coins; 0 means owned from the start.
    public int Price;
    /// Place in the catalogue (the store and the progress store list skins in this order).
    public int Order;
    /// Key of the skin's row in the theme table "ColorData".
    public string? Theme;
    public SkinBoardLook? Board;
    public SkinWindowLook? Window;
    /// Merge spark colour by brick value; absent, the sparks are white.
    public Dictionary<int, string>? Effect;

    /// Where the row sits, for content errors ("Json/SkinData.json: row 3 (Crop)").
    internal string Where { get; set; } = SkinDataJson.File;

    public SkinType SkinType => (SkinType)Type;

    public object Clone() => MemberwiseClone();
}
