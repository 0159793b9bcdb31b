/*
 * Draws the pictures for the results and continue windows as vector recipes and registers them
 * under the folder of one window style. Register is the way in: its local Add pairs a name with a
 * size and a recipe, and the helpers below supply outlines such as hearts, bursts and crosses.
 * Coordinates are in picture units with y growing upward, and later shapes cover earlier ones, so
 * a darker copy placed a little lower and drawn first reads as a lip under the face.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Authoring.Windows;

/// The pictures of the continue offer, the results window and the coin fly, drawn from a window
/// style and registered beside the other window art ("UI/{skin}/{name}").
public static class ResultArt
{
    public const string Heart = "win_heart";
    public const string HeartSlot = "win_heart_slot";
    public const string RingTrack = "win_ring_track";
    public const string Ring = "win_ring";
    public const string RingHurry = "win_ring_hurry";
    public const string Rays = "win_rays";
    public const string NewBest = "win_newbest";
    public const string Succeed = "win_succeed";
    public const string Fail = "win_fail";
    public const string Crown = "win_crown";
    public const string Badge = "win_badge";
    public const string Share = "icon_share";
    public const string Double = "icon_double";
    public const string Help = "icon_help";

    public const float RingSize = 240f;

    /// <summary>
    /// These two colours are fixed rather than taken from the window style, so they look the same
    /// in each skin. Good also colours the text of the level won banner.
    /// </summary>
    public static readonly Color Hurry = Color.FromHex("#F04444");
    public static readonly Color Good = Color.FromHex("#4CC36B");

    public static void Register(AssetStore assets, WindowStyle s)
    {
        void Add(string name, Vector2 size, SpriteRecipe recipe) =>
            assets.Register(WindowArt.PathOf(s, name), new Sprite(name, size, recipe));

        var heart = Color.FromHex("#FF5C7A");
        // The darker heart sits 4 units lower than the face, so only its bottom rim stays visible.
        Add(Heart, new Vector2(90, 84), new SpriteRecipe()
            .Polygon(Shade(heart, 0.25f), HeartPoints(45, 40, 2.55f))
            .Polygon(heart, HeartPoints(45, 44, 2.55f))
            .Circle(30, 60, 8, Color.White.WithAlpha(0.55f)));
        // The slot shares the heart's picture size, centre and scale, so a full heart laid over it
        // covers it exactly.
        Add(HeartSlot, new Vector2(90, 84), new SpriteRecipe()
            .Polygon(s.Off.WithAlpha(0.55f), HeartPoints(45, 44, 2.55f)));

        // the ring is drawn whole; the image fills it radially as the time runs out
        var c = RingSize / 2f;
        Add(RingTrack, new Vector2(RingSize), new SpriteRecipe()
            .Circle(c, c, c - 2, s.PanelBottom)
            .Ring(c, c, c - 16, 22, s.PanelEdge));
        // Radius and thickness must match the ring in the track above, or the coloured part would
        // not cover its groove.
        Add(Ring, new Vector2(RingSize), new SpriteRecipe()
            .Ring(c, c, c - 16, 22, s.Primary));
        // The glow reaches past the ring, so its picture is 40 units larger and its centre moves
        // by 20, to 140. Shown at 280 units around the same centre, it stays concentric with the
        // ring.
        Add(RingHurry, new Vector2(RingSize + 40), new SpriteRecipe()
            .Ring(c + 20, c + 20, c + 10, 14, Hurry.WithAlpha(0.55f)).Blurred(3.5f)
            .Ring(c + 20, c + 20, c + 4, 10, Hurry.WithAlpha(0.85f)));

        var rays = new SpriteRecipe();
        for (var i = 0; i < 12; i++)
        {
            // Rays start 30 degrees apart and are about 12.9 degrees wide, so ray 1 spans 30 to
            // 42.9. The radius of 160 reaches the edge of the 320 unit picture.
            var a0 = i * MathF.PI / 6f;
            var a1 = a0 + MathF.PI / 14f;
            rays.Polygon(s.Coin.WithAlpha(0.3f), new Vector2(160, 160),
                new Vector2(160 + MathF.Cos(a0) * 160, 160 + MathF.Sin(a0) * 160),
                new Vector2(160 + MathF.Cos(a1) * 160, 160 + MathF.Sin(a1) * 160));
        }
        Add(Rays, new Vector2(320, 320), rays.Circle(160, 160, 60, s.Coin.WithAlpha(0.3f)).Blurred(10f));

        Add(NewBest, new Vector2(150, 150), new SpriteRecipe()
            .Polygon(Shade(s.Ribbon, 0.2f), Burst(75, 72, 72, 58, 14))
            .Polygon(s.Ribbon, Burst(75, 76, 70, 56, 14))
            .Circle(75, 76, 48, Color.White.WithAlpha(0.16f)));
        Add(Succeed, new Vector2(200, 200), new SpriteRecipe()
            .Circle(100, 94, 96, Shade(Good, 0.25f))
            .Circle(100, 102, 96, Color.Lerp(Good, Color.White, 0.15f), Good)
            .Polygon(Color.White, V(52, 104), V(70, 122), V(88, 104), V(140, 156), V(158, 138), V(88, 68)));
        Add(Fail, new Vector2(200, 200), new SpriteRecipe()
            .Circle(100, 94, 96, Shade(s.Off, 0.3f))
            .Circle(100, 102, 96, Color.Lerp(s.Off, Color.White, 0.1f), s.Off)
            .Polygon(Color.White, Cross(100, 102, 40, 12)[0])
            .Polygon(Color.White, Cross(100, 102, 40, 12)[1]));
        Add(Crown, new Vector2(60, 48), new SpriteRecipe()
            .Polygon(s.Coin, V(4, 8), V(56, 8), V(58, 40), V(44, 24), V(30, 46), V(16, 24), V(2, 40))
            .RoundedRect(4, 2, 52, 10, 3, Shade(s.Coin, 0.2f)));
        Add(Badge, new Vector2(110, 110), new SpriteRecipe()
            .Circle(55, 52, 52, Shade(s.Secondary, 0.22f))
            .Circle(55, 57, 52, Color.Lerp(s.Secondary, Color.White, 0.12f), s.Secondary)
            .Ring(55, 57, 40, 4, Color.White.WithAlpha(0.5f)));

        // Each icon is registered twice, for example icon_share in the style's icon colour and
        // icon_share_w in its button text colour.
        foreach (var (name, draw) in Icons())
        {
            Add(name, new Vector2(80, 80), draw(s.Icon));
            Add(name + WindowArt.White, new Vector2(80, 80), draw(s.ButtonText));
        }
    }

    static IEnumerable<(string, Func<Color, SpriteRecipe>)> Icons()
    {
        yield return (Share, c => new SpriteRecipe()
            .Circle(60, 62, 11, c).Circle(60, 18, 11, c).Circle(20, 40, 11, c)
            .Polygon(c, V(22, 45), V(58, 66), V(62, 58), V(26, 37))
            .Polygon(c, V(26, 43), V(62, 22), V(58, 14), V(22, 35)));
        yield return (Double, c => new SpriteRecipe()
            .Polygon(c, Cross(26, 40, 13, 7)[0]).Polygon(c, Cross(26, 40, 13, 7)[1])
            .Text("2", 38, 8, 40, 64, 60, c));
        yield return (Help, c => new SpriteRecipe().Text("?", 0, 4, 80, 76, 64, c));
    }

    /// <summary>
    /// Samples a closed heart curve at 40 angles. With k 2.55 around (45, 44), the first point is
    /// the notch at (45, 56.75) and point 20 is the bottom tip at about (45, 0.65).
    /// </summary>
    static Vector2[] HeartPoints(float cx, float cy, float k)
    {
        const int n = 40;
        var p = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * 2f * MathF.PI / n;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3);
            var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            p[i] = new Vector2(cx + x * k, cy + y * k);
        }
        return p;
    }

    /// <summary>
    /// Outer and inner corners alternate, starting with a tip straight up. With 14 points that
    /// makes 28 corners, about 12.9 degrees apart.
    /// </summary>
    static Vector2[] Burst(float cx, float cy, float outer, float inner, int points)
    {
        var p = new Vector2[points * 2];
        for (var i = 0; i < p.Length; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>
    /// Returns the two diagonal bars as separate polygons, because together they are not one simple
    /// outline. Each bar is twice width thick: for width 12, w is about 8.49 and the two corners at
    /// one end lie 24 apart.
    /// </summary>
    static Vector2[][] Cross(float cx, float cy, float half, float width)
    {
        var w = width * 0.7071f;
        return
        [
            [V(cx - half - w, cy - half + w), V(cx - half + w, cy - half - w), V(cx + half + w, cy + half - w), V(cx + half - w, cy + half + w)],
            [V(cx - half - w, cy + half - w), V(cx - half + w, cy + half + w), V(cx + half + w, cy - half + w), V(cx + half - w, cy - half - w)],
        ];
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Scales the colour channels towards black and keeps the alpha; k 0.25 leaves 75 percent of
    /// each channel, so k belongs between 0 and 1.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * (1 - k), c.g * (1 - k), c.b * (1 - k), c.a);
}
