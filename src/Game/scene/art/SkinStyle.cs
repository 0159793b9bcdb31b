using Quillbrook.Engine;
using Quillbrook.Data;

namespace Quillbrook.Authoring.Art;

/// How a brick face is drawn: raised and glossy, a glowing outline on a dark face, cut ice, or flat.
public enum BrickLook { Glossy, Neon, Crystal, Flat }

/// What floats in the background: soft clouds, stars, a glowing horizon grid, snowflakes, nothing.
public enum BackdropLook { Clouds, Stars, Grid, Flakes, Plain }

/// The colours and shapes one skin is drawn with, read from the skin's row of the skin sheet; the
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

    /// Every skin's board look, in catalogue order, from the skin sheet.
    public static IReadOnlyList<SkinStyle> All => SkinDataJson.Read().Select(From).ToList();

    /// The board look of one skin; DAY's for a skin the sheet does not have.
    public static SkinStyle Of(SkinType type) => From(SkinDataJson.RowOf(type));

    /// A sheet row's board look; a colour or a look name it cannot read is a content error naming it.
    public static SkinStyle From(SkinData row)
    {
        var b = row.Board ?? throw new ContentException($"{row.Where} has no Board");
        Color C(string? text, string field) => SkinDataJson.Colour(text, $"{row.Where}: Board.{field}");
        if (b.Bricks is not { Length: 13 }) throw new ContentException($"{row.Where}: Board.Bricks needs 13 colours, 2 to 8192");
        if (!Enum.TryParse<BrickLook>(b.Look, out var look) || !Enum.IsDefined(look))
            throw new ContentException($"{row.Where}: Board.Look '{b.Look}' is none of {string.Join(", ", Enum.GetNames<BrickLook>())}");
        if (!Enum.TryParse<BackdropLook>(b.Backdrop, out var backdrop) || !Enum.IsDefined(backdrop))
            throw new ContentException($"{row.Where}: Board.Backdrop '{b.Backdrop}' is none of {string.Join(", ", Enum.GetNames<BackdropLook>())}");
        var style = new SkinStyle
        {
            Name = row.Name!,
            BackgroundTop = C(b.BackgroundTop, nameof(b.BackgroundTop)),
            BackgroundBottom = C(b.BackgroundBottom, nameof(b.BackgroundBottom)),
            Panel = C(b.Panel, nameof(b.Panel)),
            PanelEdge = C(b.PanelEdge, nameof(b.PanelEdge)),
            Lane = C(b.Lane, nameof(b.Lane)),
            Ceiling = C(b.Ceiling, nameof(b.Ceiling)),
            LaunchLine = C(b.LaunchLine, nameof(b.LaunchLine)),
            HudText = C(b.HudText, nameof(b.HudText)),
            BrickText = C(b.BrickText, nameof(b.BrickText)),
            BrickTextShadow = C(b.BrickTextShadow, nameof(b.BrickTextShadow)),
            Bricks = b.Bricks.Select((hex, i) => C(hex, $"Bricks[{i}]")).ToArray(),
            Spent = C(b.Spent, nameof(b.Spent)),
            Coin = C(b.Coin, nameof(b.Coin)),
            Accent = C(b.Accent, nameof(b.Accent)),
            Corner = b.Corner,
            Bevel = b.Bevel,
            Gloss = b.Gloss,
            Look = look,
            Backdrop = backdrop,
        };
        return b.Decor == null ? style : style with { Decor = C(b.Decor, nameof(b.Decor)) };
    }
}
