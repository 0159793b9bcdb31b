using Quillbrook.Engine;

namespace Quillbrook;

/// The colours the windows are drawn with. Another skin restyles the windows with another value of
/// this record; the recipes in WindowArt stay the same.
public sealed record WindowStyle
{
    /// Folder name under "UI/", the skin type's name.
    public required string Name { get; init; }
    /// Veil laid over the board behind a window.
    public required Color Dim { get; init; }
    public required Color PanelTop { get; init; }
    public required Color PanelBottom { get; init; }
    public required Color PanelEdge { get; init; }
    public required Color Ribbon { get; init; }
    public required Color Title { get; init; }
    public required Color Body { get; init; }
    public required Color Muted { get; init; }
    /// The one button a window wants pressed (play, resume, continue).
    public required Color Primary { get; init; }
    public required Color Secondary { get; init; }
    public required Color Neutral { get; init; }
    public required Color NeutralText { get; init; }
    public required Color ButtonText { get; init; }
    public required Color Icon { get; init; }
    public required Color Coin { get; init; }
    public required Color Off { get; init; }
    public required Color ToastBack { get; init; }
    public required Color ToastText { get; init; }
    public required Color LoadTop { get; init; }
    public required Color LoadBottom { get; init; }
    /// Faces of the title bricks on the home and loading screens.
    public required Color[] Bricks { get; init; }

    /// The light default look, matched to the day board.
    public static readonly WindowStyle Day = new()
    {
        Name = nameof(SkinType.DAY),
        Dim = Color.FromHex("#1B2B44A6"),
        PanelTop = Color.FromHex("#FFFFFF"),
        PanelBottom = Color.FromHex("#F4F8FC"),
        PanelEdge = Color.FromHex("#D5E4F1"),
        Ribbon = Color.FromHex("#FF7A59"),
        Title = Color.FromHex("#2F4A6B"),
        Body = Color.FromHex("#4A6585"),
        Muted = Color.FromHex("#8AA0B8"),
        Primary = Color.FromHex("#FF7A59"),
        Secondary = Color.FromHex("#3FA9E8"),
        Neutral = Color.FromHex("#FFFFFF"),
        NeutralText = Color.FromHex("#2F4A6B"),
        ButtonText = Color.White,
        Icon = Color.FromHex("#2F4A6B"),
        Coin = Color.FromHex("#FFC93C"),
        Off = Color.FromHex("#B8C4D0"),
        ToastBack = Color.FromHex("#2F4A6BEE"),
        ToastText = Color.White,
        LoadTop = Color.FromHex("#9FD8F5"),
        LoadBottom = Color.FromHex("#FFF1D6"),
        Bricks = new[]
        {
            Color.FromHex("#5CC4F2"), Color.FromHex("#F5913A"), Color.FromHex("#74C443"),
            Color.FromHex("#EE5A82"), Color.FromHex("#9A6BE3"), Color.FromHex("#22B8A4"),
        },
    };
}
