using Quillbrook.Engine;

namespace Quillbrook;

/// How a brick face is drawn: raised and glossy, a glowing outline on a dark face, cut ice, or flat.
public enum BrickLook { Glossy, Neon, Crystal, Flat }

/// What floats in the background: soft clouds, stars, a glowing horizon grid, snowflakes, nothing.
public enum BackdropLook { Clouds, Stars, Grid, Flakes, Plain }

/// The colours and shapes one skin is drawn with. A new skin is a new value of this record; the
/// recipes in SkinArt stay the same.
public sealed record SkinStyle
{
    /// Folder name under "UI/", the skin type's name.
    public required string Name { get; init; }
    public required Color BackgroundTop { get; init; }
    public required Color BackgroundBottom { get; init; }
    public required Color Panel { get; init; }
    public required Color PanelEdge { get; init; }
    public required Color Lane { get; init; }
    public required Color Ceiling { get; init; }
    public required Color LaunchLine { get; init; }
    public required Color HudText { get; init; }
    public required Color BrickText { get; init; }
    public required Color BrickTextShadow { get; init; }
    /// Faces of 2, 4, 8, ..., 8192 in that order (thirteen).
    public required Color[] Bricks { get; init; }
    public required Color Spent { get; init; }
    public required Color Coin { get; init; }
    public required Color Accent { get; init; }
    /// Corner radius of a brick, in units of its 101-unit face.
    public float Corner { get; init; } = 18f;
    /// Height of the darker lip under a brick's face.
    public float Bevel { get; init; } = 7f;
    /// Strength of the light band on the upper face, 0 for a flat look.
    public float Gloss { get; init; } = 0.22f;
    public BrickLook Look { get; init; } = BrickLook.Glossy;
    public BackdropLook Backdrop { get; init; } = BackdropLook.Clouds;
    /// Colour of the backdrop's decorations (alpha included).
    public Color Decor { get; init; } = Color.White.WithAlpha(0.25f);

    public static IReadOnlyList<SkinStyle> All => [Day, Night, Crop, Crystal, Flat];

    /// The light, friendly default look.
    public static readonly SkinStyle Day = new()
    {
        Name = nameof(SkinType.DAY),
        BackgroundTop = Color.FromHex("#9FD8F5"),
        BackgroundBottom = Color.FromHex("#FFF1D6"),
        Panel = Color.FromHex("#FFFFFFB8"),
        PanelEdge = Color.FromHex("#FFFFFF"),
        Lane = Color.FromHex("#E9F3FA"),
        Ceiling = Color.FromHex("#5B7FA6"),
        LaunchLine = Color.FromHex("#FF7A59"),
        HudText = Color.FromHex("#2F4A6B"),
        BrickText = Color.White,
        BrickTextShadow = Color.FromHex("#00000040"),
        Bricks = new[]
        {
            Color.FromHex("#5CC4F2"), // 2 sky
            Color.FromHex("#F5913A"), // 4 orange
            Color.FromHex("#74C443"), // 8 leaf
            Color.FromHex("#EE5A82"), // 16 rose
            Color.FromHex("#9A6BE3"), // 32 violet
            Color.FromHex("#22B8A4"), // 64 teal
            Color.FromHex("#F2B824"), // 128 sun
            Color.FromHex("#E0433A"), // 256 red
            Color.FromHex("#3F73E0"), // 512 royal
            Color.FromHex("#D34FC4"), // 1024 magenta
            Color.FromHex("#12936A"), // 2048 emerald
            Color.FromHex("#33307E"), // 4096 indigo
            Color.FromHex("#C8961C"), // 8192 old gold
        },
        Spent = Color.FromHex("#8E99A6"),
        Coin = Color.FromHex("#FFC93C"),
        Accent = Color.FromHex("#FF7A59"),
    };

    /// Deep blue night with a moonlit board.
    public static readonly SkinStyle Night = new()
    {
        Name = nameof(SkinType.NIGHT),
        BackgroundTop = Color.FromHex("#0E1633"),
        BackgroundBottom = Color.FromHex("#2A2350"),
        Panel = Color.FromHex("#1B2447D0"),
        PanelEdge = Color.FromHex("#3C4B82"),
        Lane = Color.FromHex("#222D57"),
        Ceiling = Color.FromHex("#6F7FC9"),
        LaunchLine = Color.FromHex("#FFD166"),
        HudText = Color.FromHex("#E6ECFF"),
        BrickText = Color.White,
        BrickTextShadow = Color.FromHex("#00000060"),
        Bricks = new[]
        {
            Color.FromHex("#3A8EDB"), // 2
            Color.FromHex("#E0772E"), // 4
            Color.FromHex("#4FA83A"), // 8
            Color.FromHex("#D4416F"), // 16
            Color.FromHex("#8153D1"), // 32
            Color.FromHex("#1C9C8C"), // 64
            Color.FromHex("#D9A21A"), // 128
            Color.FromHex("#C8332F"), // 256
            Color.FromHex("#4C6FF0"), // 512
            Color.FromHex("#B83FB0"), // 1024
            Color.FromHex("#17A673"), // 2048
            Color.FromHex("#B0602A"), // 4096 copper
            Color.FromHex("#F0C040"), // 8192
        },
        Spent = Color.FromHex("#5A6384"),
        Coin = Color.FromHex("#FFD166"),
        Accent = Color.FromHex("#FFD166"),
        Gloss = 0.14f,
        Backdrop = BackdropLook.Stars,
        Decor = Color.FromHex("#FFFFFF90"),
    };

    /// Neon tubes on black: each value glows in its own colour.
    public static readonly SkinStyle Crop = new()
    {
        Name = nameof(SkinType.Crop),
        BackgroundTop = Color.FromHex("#07040F"),
        BackgroundBottom = Color.FromHex("#1A0830"),
        Panel = Color.FromHex("#0B0718E0"),
        PanelEdge = Color.FromHex("#FF2FD6"),
        Lane = Color.FromHex("#140C26"),
        Ceiling = Color.FromHex("#2BF0FF"),
        LaunchLine = Color.FromHex("#FF2FD6"),
        HudText = Color.FromHex("#7DF9FF"),
        BrickText = Color.White,
        BrickTextShadow = Color.FromHex("#00000000"),
        Bricks = new[]
        {
            Color.FromHex("#2BF0FF"), // 2 cyan
            Color.FromHex("#FF9F1C"), // 4 amber
            Color.FromHex("#7CFF4F"), // 8 lime
            Color.FromHex("#FF2FD6"), // 16 pink
            Color.FromHex("#A66BFF"), // 32 violet
            Color.FromHex("#00FFB3"), // 64 mint
            Color.FromHex("#FFF03B"), // 128 yellow
            Color.FromHex("#FF3B3B"), // 256 red
            Color.FromHex("#3B7BFF"), // 512 blue
            Color.FromHex("#FF6FAE"), // 1024 rose
            Color.FromHex("#B6FF00"), // 2048 chartreuse
            Color.FromHex("#FFFFFF"), // 4096 white
            Color.FromHex("#FFC400"), // 8192 gold
        },
        Spent = Color.FromHex("#6B6880"),
        Coin = Color.FromHex("#FFE14D"),
        Accent = Color.FromHex("#FF2FD6"),
        Corner = 20f,
        Bevel = 0f,
        Gloss = 0f,
        Look = BrickLook.Neon,
        Backdrop = BackdropLook.Grid,
        Decor = Color.FromHex("#FF2FD640"),
    };

    /// Frost and cut ice under a pale winter sky.
    public static readonly SkinStyle Crystal = new()
    {
        Name = nameof(SkinType.Crystal),
        BackgroundTop = Color.FromHex("#D7F1FF"),
        BackgroundBottom = Color.FromHex("#8FC9EE"),
        Panel = Color.FromHex("#FFFFFF80"),
        PanelEdge = Color.FromHex("#E8FAFF"),
        Lane = Color.FromHex("#E6F7FFB0"),
        Ceiling = Color.FromHex("#7DB8E0"),
        LaunchLine = Color.FromHex("#3C8FD0"),
        HudText = Color.FromHex("#1F4F78"),
        BrickText = Color.White,
        BrickTextShadow = Color.FromHex("#1F4F7850"),
        Bricks = new[]
        {
            Color.FromHex("#7FD3F7"), // 2 ice blue
            Color.FromHex("#A88CFF"), // 4 lavender
            Color.FromHex("#6FE0C8"), // 8 glacier
            Color.FromHex("#F28DBA"), // 16 frost pink
            Color.FromHex("#4FA8E8"), // 32 deep ice
            Color.FromHex("#FFC46B"), // 64 amber
            Color.FromHex("#5CC9B0"), // 128 jade
            Color.FromHex("#7D7CF0"), // 256 iris
            Color.FromHex("#2E86C8"), // 512 sapphire
            Color.FromHex("#D46FD0"), // 1024 orchid
            Color.FromHex("#2BA58C"), // 2048 emerald ice
            Color.FromHex("#3D5FB8"), // 4096 midnight ice
            Color.FromHex("#E2B74C"), // 8192 frozen gold
        },
        Spent = Color.FromHex("#A5B7C6"),
        Coin = Color.FromHex("#FFD65C"),
        Accent = Color.FromHex("#3C8FD0"),
        Corner = 14f,
        Bevel = 5f,
        Gloss = 0f,
        Look = BrickLook.Crystal,
        Backdrop = BackdropLook.Flakes,
        Decor = Color.FromHex("#FFFFFFB0"),
    };

    /// Flat blocks of strong colour, no shine, no shadow.
    public static readonly SkinStyle Flat = new()
    {
        Name = nameof(SkinType.Flat),
        BackgroundTop = Color.FromHex("#F4F1EA"),
        BackgroundBottom = Color.FromHex("#F4F1EA"),
        Panel = Color.FromHex("#FFFFFF"),
        PanelEdge = Color.FromHex("#E2DDD2"),
        Lane = Color.FromHex("#EEEAE1"),
        Ceiling = Color.FromHex("#37474F"),
        LaunchLine = Color.FromHex("#E85D4A"),
        HudText = Color.FromHex("#37474F"),
        BrickText = Color.White,
        BrickTextShadow = Color.FromHex("#00000000"),
        Bricks = new[]
        {
            Color.FromHex("#4FC3F7"), // 2
            Color.FromHex("#FF8A3D"), // 4
            Color.FromHex("#66BB3A"), // 8
            Color.FromHex("#EC407A"), // 16
            Color.FromHex("#8E5CD9"), // 32
            Color.FromHex("#26A69A"), // 64
            Color.FromHex("#F9B700"), // 128
            Color.FromHex("#E53935"), // 256
            Color.FromHex("#3F63D8"), // 512
            Color.FromHex("#C2409F"), // 1024
            Color.FromHex("#2E7D32"), // 2048
            Color.FromHex("#263238"), // 4096
            Color.FromHex("#B8860B"), // 8192
        },
        Spent = Color.FromHex("#9E9E9E"),
        Coin = Color.FromHex("#F9B700"),
        Accent = Color.FromHex("#E85D4A"),
        Corner = 10f,
        Bevel = 0f,
        Gloss = 0f,
        Look = BrickLook.Flat,
        Backdrop = BackdropLook.Plain,
    };
}
