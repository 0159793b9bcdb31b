namespace Quillbrook.Data;

/// How a skin draws the board, as written in the skin sheet: colours as "#RRGGBB" or "#RRGGBBAA".
[Serializable]
public sealed class SkinBoardLook
{
    public string? BackgroundTop, BackgroundBottom, Panel, PanelEdge, Lane, Ceiling, LaunchLine;
    public string? HudText, BrickText, BrickTextShadow;
    /// Faces of 2, 4, 8, ..., 8192 in that order (thirteen).
    public string[]? Bricks;
    public string? Spent, Coin, Accent;
    public float Corner, Bevel, Gloss;
    /// A brick look and a backdrop by name ("Glossy", "Clouds", ...).
    public string? Look, Backdrop;
    /// Colour of the backdrop's decorations; absent, a soft white.
    public string? Decor;
}
