using Quillbrook.Engine;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.Authoring.Windows;

/// The colours the windows are drawn with, read from the skin's row of the skin sheet; the recipes
/// in WindowArt stay the same.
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

    /// Every skin's window look, in catalogue order, from the skin sheet.
    public static IReadOnlyList<WindowStyle> All => SkinDataJson.Read().Select(From).ToList();

    /// The window look of one skin; DAY's for a skin the sheet does not have.
    /// A skin's window look read straight from the content folder, for the first frames the
    /// window draws before any scene exists; DAY's when the sheet cannot be read (the start-up check
    /// names the fault later).
    public static WindowStyle? FromContentFolder(string contentFolder, SkinType type)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(contentFolder, SkinDataJson.File));
            var rows = ReadJson.Parse<SkinDataJson>(text, SkinDataJson.File).Rows();
            return From(rows.FirstOrDefault(r => r.SkinType == type) ?? rows.First(r => r.SkinType == GameConstant.DefType));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            return null;
        }
    }

    public static WindowStyle Of(SkinType type) => From(SkinDataJson.RowOf(type));

    /// A sheet row's window look; a colour it cannot read is a content error naming it.
    public static WindowStyle From(SkinData row)
    {
        var w = row.Window ?? throw new ContentException($"{row.Where} has no Window");
        Color C(string? text, string field) => SkinDataJson.Colour(text, $"{row.Where}: Window.{field}");
        if (w.Bricks is not { Length: 6 }) throw new ContentException($"{row.Where}: Window.Bricks needs 6 colours");
        return new WindowStyle
        {
            Name = row.Name!,
            Dim = C(w.Dim, nameof(w.Dim)),
            PanelTop = C(w.PanelTop, nameof(w.PanelTop)),
            PanelBottom = C(w.PanelBottom, nameof(w.PanelBottom)),
            PanelEdge = C(w.PanelEdge, nameof(w.PanelEdge)),
            Ribbon = C(w.Ribbon, nameof(w.Ribbon)),
            Title = C(w.Title, nameof(w.Title)),
            Body = C(w.Body, nameof(w.Body)),
            Muted = C(w.Muted, nameof(w.Muted)),
            Primary = C(w.Primary, nameof(w.Primary)),
            Secondary = C(w.Secondary, nameof(w.Secondary)),
            Neutral = C(w.Neutral, nameof(w.Neutral)),
            NeutralText = C(w.NeutralText, nameof(w.NeutralText)),
            ButtonText = C(w.ButtonText, nameof(w.ButtonText)),
            Icon = C(w.Icon, nameof(w.Icon)),
            Coin = C(w.Coin, nameof(w.Coin)),
            Off = C(w.Off, nameof(w.Off)),
            ToastBack = C(w.ToastBack, nameof(w.ToastBack)),
            ToastText = C(w.ToastText, nameof(w.ToastText)),
            LoadTop = C(w.LoadTop, nameof(w.LoadTop)),
            LoadBottom = C(w.LoadBottom, nameof(w.LoadBottom)),
            Bricks = w.Bricks.Select((hex, i) => C(hex, $"Bricks[{i}]")).ToArray(),
        };
    }
}
