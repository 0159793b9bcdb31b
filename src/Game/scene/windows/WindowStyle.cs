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

    /// Moonlit: lilac sky, gold and indigo buttons.
    public static readonly WindowStyle Night = Day with
    {
        Name = nameof(SkinType.NIGHT),
        Dim = Color.FromHex("#070B1FB8"),
        PanelEdge = Color.FromHex("#CBD2F0"),
        Ribbon = Color.FromHex("#5B5FC7"),
        Primary = Color.FromHex("#F2A93B"),
        Secondary = Color.FromHex("#5B5FC7"),
        LoadTop = Color.FromHex("#BFC8EE"),
        LoadBottom = Color.FromHex("#F3E7F4"),
        Bricks = new[]
        {
            Color.FromHex("#3A8EDB"), Color.FromHex("#E0772E"), Color.FromHex("#4FA83A"),
            Color.FromHex("#D4416F"), Color.FromHex("#8153D1"), Color.FromHex("#1C9C8C"),
        },
    };

    /// Neon: hot pink and cyan on a pale glow, so the dark labels still read.
    public static readonly WindowStyle Crop = Day with
    {
        Name = nameof(SkinType.Crop),
        Dim = Color.FromHex("#0A0418C0"),
        PanelEdge = Color.FromHex("#F3C2F0"),
        Ribbon = Color.FromHex("#E22AC0"),
        Primary = Color.FromHex("#E22AC0"),
        Secondary = Color.FromHex("#12B5CC"),
        Coin = Color.FromHex("#FFD43B"),
        LoadTop = Color.FromHex("#F2D4FA"),
        LoadBottom = Color.FromHex("#CDF6FB"),
        Bricks = new[]
        {
            Color.FromHex("#12B5CC"), Color.FromHex("#F08A12"), Color.FromHex("#5CC93A"),
            Color.FromHex("#E22AC0"), Color.FromHex("#8C52F0"), Color.FromHex("#10C99A"),
        },
    };

    /// Ice: frosted sky, deep blue and teal buttons.
    public static readonly WindowStyle Crystal = Day with
    {
        Name = nameof(SkinType.Crystal),
        Dim = Color.FromHex("#0F3358A0"),
        PanelEdge = Color.FromHex("#BFE3F7"),
        Ribbon = Color.FromHex("#2E86C8"),
        Primary = Color.FromHex("#2E86C8"),
        Secondary = Color.FromHex("#2BA58C"),
        LoadTop = Color.FromHex("#E4F6FF"),
        LoadBottom = Color.FromHex("#A9D8F2"),
        Bricks = new[]
        {
            Color.FromHex("#7FD3F7"), Color.FromHex("#A88CFF"), Color.FromHex("#6FE0C8"),
            Color.FromHex("#F28DBA"), Color.FromHex("#4FA8E8"), Color.FromHex("#FFC46B"),
        },
    };

    /// Flat: cream ground, plain red and blue buttons.
    public static readonly WindowStyle Flat = Day with
    {
        Name = nameof(SkinType.Flat),
        Dim = Color.FromHex("#263238A0"),
        PanelBottom = Color.FromHex("#FFFFFF"),
        PanelEdge = Color.FromHex("#E2DDD2"),
        Ribbon = Color.FromHex("#E85D4A"),
        Primary = Color.FromHex("#E85D4A"),
        Secondary = Color.FromHex("#3F63D8"),
        LoadTop = Color.FromHex("#F4F1EA"),
        LoadBottom = Color.FromHex("#F4F1EA"),
        Bricks = new[]
        {
            Color.FromHex("#4FC3F7"), Color.FromHex("#FF8A3D"), Color.FromHex("#66BB3A"),
            Color.FromHex("#EC407A"), Color.FromHex("#8E5CD9"), Color.FromHex("#26A69A"),
        },
    };

    public static IReadOnlyList<WindowStyle> All => [Day, Night, Crop, Crystal, Flat];
}
