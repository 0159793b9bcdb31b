using Quillbrook.Engine;

namespace Quillbrook;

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
}
