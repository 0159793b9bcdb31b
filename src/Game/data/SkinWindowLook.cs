namespace Quillbrook.Data;

/// How a skin draws the windows, as written in the skin sheet: colours as "#RRGGBB" or "#RRGGBBAA".
[Serializable]
public sealed class SkinWindowLook
{
    public string? Dim, PanelTop, PanelBottom, PanelEdge, Ribbon, Title, Body, Muted;
    public string? Primary, Secondary, Neutral, NeutralText, ButtonText, Icon, Coin, Off;
    public string? ToastBack, ToastText, LoadTop, LoadBottom;
    /// Faces of the title bricks on the home and loading screens (six).
    public string[]? Bricks;
}
