/*
 * Draws the level mode's pictures as vector recipes in the colours of a window style and puts them
 * in the asset store. Register is the way in: it builds each sprite, using Tile and HandRecipe for
 * the shapes with several layers, and stores it under the style's path. Icons supplies drawing
 * functions instead of finished recipes, so Register can draw each icon in two colours. The scene
 * builders then ask for a picture by the name constants here.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Authoring.Windows;

/// The pictures of the level mode: map cells and page dots, the arrows, the target-cell marker,
/// the tutorial hand and pointers, and the item icons; drawn from a window style and registered
/// beside the other window art ("UI/{skin}/{name}").
public static class LevelArt
{
    public const string CellOpen = "lv_cell_open";
    public const string CellLocked = "lv_cell_locked";
    public const string CellWon = "lv_cell_won";
    public const string Dot = "lv_dot";
    /// <summary>
    /// The icon names also exist with WindowArt.White added, which Register stores as a second
    /// sprite.
    /// </summary>
    public const string Arrow = "icon_arrow";
    public const string Target = "lv_target";
    public const string Hand = "lv_hand";
    public const string Pointer = "lv_pointer";
    public const string Halo = "lv_halo";
    public const string Clock = "icon_clock";
    public const string Stop = "icon_stop";
    public const string Plate = "lv_plate";

    public static void Register(AssetStore assets, WindowStyle s)
    {
        void Add(string name, Vector2 size, SpriteRecipe recipe, Vector4 border = default) =>
            assets.Register(WindowArt.PathOf(s, name), new Sprite(name, size, recipe, border));

        Add(CellOpen, new Vector2(96, 96), Tile(s.Primary));
        Add(CellWon, new Vector2(96, 96), Tile(s.Secondary));
        // The outline of Tile in the "off" colour but without the gloss strip, so a locked cell
        // looks flat and still covers exactly the same square as an open one.
        Add(CellLocked, new Vector2(96, 96), new SpriteRecipe()
            .RoundedRect(0, 0, 96, 90, 24, s.Off.Darker(0.2f))
            .RoundedRect(0, 6, 96, 90, 24, s.Off.Lighter(0.08f), s.Off));
        Add(Dot, new Vector2(40, 40), new SpriteRecipe().Circle(20, 20, 18, s.Primary).Circle(14, 27, 5, Color.White.WithAlpha(0.4f)));
        // Two nested frames, both nearly see-through inside so that whatever lies in the cell
        // shows: a broad white rim from 4 to 97, and a thin coin-coloured one from 10 to 91.
        Add(Target, new Vector2(101, 101), new SpriteRecipe()
            .RoundedRect(4, 4, 93, 93, 18, Color.White.WithAlpha(0.18f), null, 6, Color.White.WithAlpha(0.95f))
            .RoundedRect(10, 10, 81, 81, 14, Color.White.WithAlpha(0f), null, 3, s.Coin));
        Add(Hand, new Vector2(96, 120), HandRecipe(Color.White, s.PanelEdge.Darker(0.35f)));
        // Recipe heights count up from the bottom edge, so the tip at (30, 0) points down. The
        // smaller arrow drawn second leaves the darker one showing as a rim.
        Add(Pointer, new Vector2(60, 70), new SpriteRecipe()
            .Polygon(s.Coin.Darker(0.25f), V(30, 0), V(60, 34), V(42, 34), V(42, 70), V(18, 70), V(18, 34), V(0, 34))
            .Polygon(s.Coin, V(30, 6), V(54, 36), V(38, 36), V(38, 66), V(22, 66), V(22, 36), V(6, 36)));
        Add(Halo, new Vector2(140, 140), new SpriteRecipe().Ring(70, 70, 58, 8, Color.White.WithAlpha(0.8f)).Ring(70, 70, 66, 3, s.Coin.WithAlpha(0.7f)));
        // The 34 border is wider than the corner radius of 30, so the corners keep their shape
        // when the plate is stretched, for example to 250 by 108.
        Add(Plate, new Vector2(96, 96), new SpriteRecipe()
            .RoundedRect(0, 0, 96, 96, 30, Color.Black.WithAlpha(0.22f))
            .RoundedRect(0, 5, 96, 91, 30, Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0.78f), 3, s.PanelEdge), new Vector4(34));

        foreach (var (name, draw) in Icons())
        {
            Add(name, new Vector2(80, 80), draw(s.Icon));
            // The suffixed copy takes the style's button text colour, so it matches the caption of
            // the button it stands on, whatever colour that is.
            Add(name + WindowArt.White, new Vector2(80, 80), draw(s.ButtonText));
        }
    }

    static IEnumerable<(string, Func<Color, SpriteRecipe>)> Icons()
    {
        // A chevron pointing right; a "back" button has to turn it by 180 degrees.
        yield return (Arrow, c => new SpriteRecipe().Polygon(c, V(26, 10), V(60, 40), V(26, 70), V(18, 62), V(44, 40), V(18, 18)));
        // A ring with two hands that meet at its centre (36, 36), and a plus sign at the lower
        // right made of two bars crossing at (62, 15).
        yield return (Clock, c => new SpriteRecipe()
            .Ring(36, 36, 26, 7, c)
            .RoundedRect(33, 34, 6, 20, 3, c)
            .RoundedRect(33, 32, 16, 6, 3, c)
            .RoundedRect(58, 4, 8, 22, 3, c)
            .RoundedRect(51, 11, 22, 8, 3, c));
        yield return (Stop, c => new SpriteRecipe()
            .Ring(40, 40, 28, 7, c)
            .RoundedRect(29, 26, 8, 28, 3, c)
            .RoundedRect(43, 26, 8, 28, 3, c));
    }

    // a raised square, the face of a level cell
    static SpriteRecipe Tile(Color face) => new SpriteRecipe()
        .RoundedRect(0, 0, 96, 90, 24, face.Darker(0.25f))
        .RoundedRect(0, 6, 96, 90, 24, face.Lighter(0.14f), face)
        .RoundedRect(14, 58, 68, 22, 11, Color.White.WithAlpha(0.18f));

    // a pointing hand, the index finger up: outline first, then the face
    static SpriteRecipe HandRecipe(Color face, Color edge)
    {
        var r = new SpriteRecipe();
        // The first pass swells each part by 4 on every side: the index finger, 34 to 58 wide,
        // becomes 30 to 62. Finishing all edge parts before any face part keeps outlines from
        // cutting across the hand where the parts overlap.
        foreach (var (grow, colour) in new[] { (4f, edge), (0f, face) })
        {
            r.RoundedRect(34 - grow, 52 - grow, 24 + grow * 2, 66 + grow * 2, 12 + grow, colour); // index finger
            r.RoundedRect(16 - grow, 4 - grow, 66 + grow * 2, 62 + grow * 2, 22 + grow, colour); // palm
            r.RoundedRect(56 - grow, 40 - grow, 18 + grow * 2, 34 + grow * 2, 9 + grow, colour); // middle finger
            r.RoundedRect(70 - grow, 34 - grow, 16 + grow * 2, 30 + grow * 2, 8 + grow, colour); // ring finger
            r.RoundedRect(2 - grow, 30 - grow, 22 + grow * 2, 36 + grow * 2, 11 + grow, colour); // thumb
        }
        // The fingernail, drawn last because the face pass would cover it.
        r.RoundedRect(38, 100, 16, 12, 6, edge.WithAlpha(0.25f));
        return r;
    }

    static Vector2 V(float x, float y) => new(x, y);
}
