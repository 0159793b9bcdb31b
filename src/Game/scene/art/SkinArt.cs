/*
 * Composes every picture a skin needs out of rectangles, circles, rings, polygons and text, with
 * no image files. Register is called with one SkinStyle and adds its bricks, board parts and small
 * icons to the asset store; the style's Look picks the way bricks are drawn and its Backdrop the
 * scenery. Shapes are painted in the order they are added, and Blurred softens the shape added
 * just before it, so the order of calls in a recipe matters. Y grows upward from the bottom edge.
 * LabelInk and LabelGround report the colours used on a brick.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Authoring.Art;

/// Draws a skin's sprites from its style and registers them as "UI/{skin}/{name}".
public static class SkinArt
{
    /// <summary>
    /// Side of the square brick picture. Most brick shapes are computed from it, but the mark in
    /// SpentRecipe is written for a centre of 50.5 and would have to be moved by hand.
    /// </summary>
    public const float BrickPicture = 101f;
    /// <summary>
    /// Each of these names is the last part of an asset key. Bricks use their number as the name,
    /// so a new name must not be a number already taken.
    /// </summary>
    public const string Background = "background";
    public const string Panel = "panel";
    public const string Lane = "lane";
    public const string Ceiling = "ceiling";
    public const string LaunchLine = "launchline";
    public const string Preview = "preview";
    public const string Coin = "coin";
    public const string Hint = "hint";
    public const string Finger = "finger";
    public const string Crown = "crown";
    public const string NewBest = "newbest";
    public const string Heart = "heart";
    public const string Spark = "spark";
    public const string ScorePlate = "scoreplate";

    public static void Register(AssetStore assets, SkinStyle s)
    {
        // The skin's name goes only into the key; the sprite itself carries the short name, which
        // is the same in all skins. Without a border the sprite has no fixed edges and is meant to
        // be shown whole.
        void Add(string name, Vector2 size, SpriteRecipe recipe, Vector4 border = default) =>
            assets.Register($"UI/{s.Name}/{name}", new Sprite(name, size, recipe, border));

        // Thirteen bricks, from 2 << 0 = 2 to 2 << 12 = 8192. s.Bricks needs a colour for each, in
        // this order, or the lookup fails here.
        for (var i = 0; i < 13; i++)
        {
            var value = 2 << i;
            // The invariant culture keeps the key and the painted figures the same on every system
            // language.
            Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(BrickPicture), BrickRecipe(s, s.Bricks[i], value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        // The spent brick is registered under a number too, so it can be looked up in the same way
        // as the others.
        Add("-1", new Vector2(BrickPicture), SpentRecipe(s));

        Add(Background, new Vector2(720, 1280), BackgroundRecipe(s));
        // The border of 36 is wider than the corner radius of 30, so a stretched panel keeps its
        // corners round. The other bordered sprites below follow the same rule: 20 over 16, 30
        // over 22, 44 over 40.
        Add(Panel, new Vector2(96, 96), new SpriteRecipe()
            .RoundedRect(0, 0, 96, 96, 30, s.Panel, s.Panel, 4, s.PanelEdge), new Vector4(36));
        Add(Lane, new Vector2(48, 48), new SpriteRecipe().RoundedRect(0, 0, 48, 48, 16, s.Lane), new Vector4(20));
        Add(Ceiling, new Vector2(96, 96), CeilingRecipe(s), new Vector4(30));
        Add(LaunchLine, new Vector2(540, 14), LaunchLineRecipe(s));
        Add(Preview, new Vector2(140, 140), new SpriteRecipe()
            .Circle(70, 70, 68, s.Accent.WithAlpha(0.18f))
            .Ring(70, 70, 64, 5, s.Accent.WithAlpha(0.65f)));
        Add(Coin, new Vector2(80, 80), CoinRecipe(s));
        Add(Hint, new Vector2(120, 120), HintRecipe(s));
        // An arrow pointing down: the tip is at the bottom, the head reaches up to 50 and the
        // shaft to 110. The pale triangle lights the right half of the head.
        Add(Finger, new Vector2(90, 110), new SpriteRecipe()
            .Polygon(s.Accent, V(45, 0), V(90, 50), V(62, 50), V(62, 110), V(28, 110), V(28, 50), V(0, 50))
            .Polygon(Color.White.WithAlpha(0.35f), V(45, 12), V(72, 44), V(45, 44)));
        // The darker band comes second so that it covers the feet of the points.
        Add(Crown, new Vector2(64, 52), new SpriteRecipe()
            .Polygon(s.Coin, V(4, 12), V(0, 46), V(18, 30), V(32, 52), V(46, 30), V(64, 46), V(60, 12))
            .RoundedRect(4, 0, 56, 14, 5, s.Coin.Darker(0.15f)));
        Add(NewBest, new Vector2(96, 96), StarRecipe(s.Accent, Color.White));
        Add(Heart, new Vector2(48, 44), HeartRecipe(Color.FromHex("#FF5C8A")));
        Add(Spark, new Vector2(24, 24), new SpriteRecipe()
            .Circle(12, 12, 7, Color.White.WithAlpha(0.8f)).Blurred(2f)
            .Circle(12, 12, 6, Color.White));
        // The lower tone takes 80% of the panel's own alpha instead of a fixed one, so a
        // see-through panel stays see-through.
        Add(ScorePlate, new Vector2(96, 96), new SpriteRecipe()
            .RoundedRect(0, 0, 96, 96, 40, s.Panel, s.Panel.WithAlpha(s.Panel.a * 0.8f), 3, s.PanelEdge), new Vector4(44));
    }

    /// <summary>
    /// Starts with the plain gradient and paints the scenery over it. A Backdrop without a case
    /// below keeps just the gradient.
    /// </summary>
    static SpriteRecipe BackgroundRecipe(SkinStyle s)
    {
        var recipe = new SpriteRecipe().RoundedRect(0, 0, 720, 1280, 0, s.BackgroundTop, s.BackgroundBottom);
        var d = s.Decor;
        switch (s.Backdrop)
        {
            case BackdropLook.Clouds:
                recipe.Circle(110, 1150, 70, d).Circle(190, 1170, 50, d)
                    .Circle(600, 1060, 60, d.WithAlpha(d.a * 0.8f)).Circle(660, 1080, 40, d.WithAlpha(d.a * 0.8f));
                break;
            case BackdropLook.Stars:
                // a fixed scatter, the same on every start
                var rng = new Random(20261223);
                for (var i = 0; i < 60; i++)
                {
                    // Each star takes four numbers from the generator in turn: x, y, radius and
                    // alpha. One more draw, or another order, rearranges the whole sky. Y starts
                    // at 300, which keeps the lowest part of the picture free of stars.
                    var x = rng.NextSingle() * 720; var y = 300 + rng.NextSingle() * 980;
                    var r = 1.2f + rng.NextSingle() * 2.4f;
                    recipe.Circle(x, y, r, d.WithAlpha(d.a * (0.4f + rng.NextSingle() * 0.6f)));
                }
                // A crescent moon: the second disc, in the sky's top colour and shifted up and to
                // the right, covers most of the first.
                recipe.Circle(600, 1150, 46, Color.FromHex("#FFF4C8E0")).Circle(620, 1166, 42, s.BackgroundTop);
                break;
            case BackdropLook.Grid:
                for (var y = 40f; y < 420f; y += 38f + y * 0.08f) recipe.RoundedRect(0, y, 720, 2, 1, d);
                // Floor lines running to a vanishing point. At the top each keeps 18% of its
                // distance from the centre line: the one at x = 1080 on the bottom edge ends at
                // 360 + 720 * 0.18 = 489.6. The range goes beyond the picture's 720 because the
                // outer lines come into view higher up.
                for (var x = -360f; x <= 1080f; x += 90f)
                    recipe.Polygon(d, V(360 + (x - 360) * 0.18f, 430), V(362 + (x - 360) * 0.18f, 430), V(x + 2, 0), V(x, 0));
                // The horizon lies from 428 to 432 and is drawn last, so it hides the upper ends
                // of the lines at 430.
                recipe.RoundedRect(0, 428, 720, 4, 2, s.Accent.WithAlpha(0.6f));
                break;
            case BackdropLook.Flakes:
                // A fixed seed again, so the flakes stay in place between starts; each takes x, y
                // and radius in that order.
                var rf = new Random(1223);
                for (var i = 0; i < 26; i++)
                {
                    var x = rf.NextSingle() * 720; var y = rf.NextSingle() * 1280;
                    var r = 4f + rf.NextSingle() * 9f;
                    recipe.Ring(x, y, r, 1.6f, d.WithAlpha(d.a * 0.7f)).Circle(x, y, r * 0.35f, d);
                }
                break;
        }
        return recipe;
    }

    /// <summary>
    /// Any look without an arm of its own is drawn glossy. LabelInk and LabelGround choose by the
    /// same look, so a new look needs a matching choice there.
    /// </summary>
    static SpriteRecipe BrickRecipe(SkinStyle s, Color face, string label) => s.Look switch
    {
        BrickLook.Neon => NeonBrick(s, face, label),
        BrickLook.Crystal => CrystalBrick(s, face, label),
        BrickLook.Flat => FlatBrick(s, face, label),
        _ => GlossyBrick(s, face, label),
    };

    // figures as tall as the face allows: from three digits on they are set narrower rather than
    // smaller, so a 1024 reads as easily as a 16
    static float FontFor(string label) => label.Length switch { 1 => 54f, 2 => 50f, 3 => 44f, _ => 40f };
    /// <summary>
    /// Goes with FontFor, as both choose by the label's length: 1024 is set at size 40 and 76% of
    /// its width. A fifth digit would get the same values as four.
    /// </summary>
    static float SqueezeFor(string label) => label.Length switch { <= 2 => 1f, 3 => 0.9f, _ => 0.76f };

    /// <summary>
    /// Shared by NeonBrick and LabelGround, so the ground reported for a neon brick is the one
    /// painted.
    /// </summary>
    static readonly Color NeonTop = Color.FromHex("#120A22"), NeonBottom = Color.FromHex("#1E1236");
    /// <summary>
    /// How much the top of the face is lightened. The brick recipes and LabelGround both read
    /// these, so a change here reaches the picture and the reported tones together.
    /// </summary>
    const float CrystalSheen = 0.5f, GlossyRise = 0.12f;

    /// The colour a brick's figures are written in: the skin's, or on neon a light tone of the tube.
    public static Color LabelInk(SkinStyle s, Color face) => s.Look == BrickLook.Neon ? face.Lighter(0.55f) : s.BrickText;

    /// The tones of the face behind a brick's figures, from the top of its fill to the bottom.
    public static Color[] LabelGround(SkinStyle s, Color face) => s.Look switch
    {
        BrickLook.Neon => [NeonTop, NeonBottom],
        BrickLook.Crystal => [face.Lighter(CrystalSheen), face],
        BrickLook.Flat => [face],
        _ => [face.Lighter(GlossyRise), face],
    };

    /// <summary>
    /// The blurred rectangle is one unit larger on each side than the dark body painted over it, so
    /// its soft edge shows as a halo. The radii are taken off the skin's Corner, which therefore
    /// needs to be above 4. Figures are painted twice, blurred in the tube's colour and then sharp
    /// in the lighter ink.
    /// </summary>
    static SpriteRecipe NeonBrick(SkinStyle s, Color glow, string label)
    {
        var size = BrickPicture;
        var r = s.Corner;
        var font = FontFor(label);
        var squeeze = SqueezeFor(label);
        // a real glow: the tube's light blurred around it and behind the figures
        return new SpriteRecipe()
            .RoundedRect(5, 5, size - 10, size - 10, r - 3, glow).Blurred(3f)
            .RoundedRect(6, 6, size - 12, size - 12, r - 4, NeonTop, NeonBottom, 4, glow)
            .Text(label, 0, 0, size, size, font, glow.WithAlpha(0.9f), squeeze: squeeze).Blurred(2.5f)
            .Text(label, 0, 0, size, size, font, LabelInk(s, glow), squeeze: squeeze);
    }

    static SpriteRecipe CrystalBrick(SkinStyle s, Color face, string label)
    {
        var size = BrickPicture;
        var r = s.Corner;
        // Height of the visible lower edge. The dark base fills the square while the face starts
        // this far up: a Bevel of 8 leaves a face 93 high, and 0 hides the edge. The figures use
        // the face's box, with their shadow 2 lower.
        var lip = s.Bevel;
        var font = FontFor(label);
        var squeeze = SqueezeFor(label);
        return new SpriteRecipe()
            .RoundedRect(0, 0, size, size, r, face.Darker(0.22f))
            .RoundedRect(0, lip, size, size - lip, r, face.Lighter(CrystalSheen), face, 2.5f, face.Lighter(0.75f).WithAlpha(0.9f))
            // facets: a bright cut across the upper left, a shaded one low right
            .Polygon(Color.White.WithAlpha(0.32f), V(8, size - 12), V(size * 0.55f, size - 12), V(8, size * 0.45f))
            .Polygon(face.Darker(0.18f).WithAlpha(0.35f), V(size - 8, lip + 6), V(size - 8, size * 0.5f), V(size * 0.45f, lip + 6))
            .Text(label, 0, lip - 2, size, size - lip, font, s.BrickTextShadow, squeeze: squeeze).Blurred(1.2f)
            .Text(label, 0, lip, size, size - lip, font, LabelInk(s, face), squeeze: squeeze);
    }

    /// <summary>
    /// The skin's Bevel and BrickTextShadow play no part in this look: there is one even face, set
    /// in by 2 on each side, and the figures are centred on the whole square.
    /// </summary>
    static SpriteRecipe FlatBrick(SkinStyle s, Color face, string label) => new SpriteRecipe()
        .RoundedRect(2, 2, BrickPicture - 4, BrickPicture - 4, s.Corner, face)
        .Text(label, 0, 0, BrickPicture, BrickPicture, FontFor(label), LabelInk(s, face), squeeze: SqueezeFor(label));

    static SpriteRecipe GlossyBrick(SkinStyle s, Color face, string label)
    {
        var size = BrickPicture;
        var r = s.Corner;
        var lip = s.Bevel;
        var font = FontFor(label);
        var squeeze = SqueezeFor(label);
        var recipe = new SpriteRecipe()
            .RoundedRect(0, 0, size, size, r, face.Darker(0.28f))
            .RoundedRect(0, lip, size, size - lip, r, face.Lighter(GlossyRise), face);
        // The shine covers the face from 56% to 90% of the height and fades downward to a fifth of
        // its strength. It is added before the text so that it does not wash over the figures.
        if (s.Gloss > 0f)
            recipe.RoundedRect(7, size * 0.56f, size - 14, size * 0.34f, r * 0.7f, Color.White.WithAlpha(s.Gloss), Color.White.WithAlpha(s.Gloss * 0.2f));
        return recipe
            .Text(label, 0, lip - 3, size, size - lip, font, s.BrickTextShadow, squeeze: squeeze).Blurred(1.2f)
            .Text(label, 0, lip, size, size - lip, font, LabelInk(s, face), squeeze: squeeze);
    }

    static SpriteRecipe CeilingRecipe(SkinStyle s)
    {
        // Neon gets a blurred outline with a dark body over it, in place of the solid block the
        // other looks share.
        if (s.Look == BrickLook.Neon)
            return new SpriteRecipe()
                .RoundedRect(4, 4, 88, 88, 19, s.Ceiling.WithAlpha(0.8f)).Blurred(2f)
                .RoundedRect(4, 4, 88, 88, 19, Color.FromHex("#160C2A"), Color.FromHex("#0E0820"), 4, s.Ceiling);
        // With no bevel both tones are the same, which gives a flat fill.
        var recipe = new SpriteRecipe().RoundedRect(0, 0, 96, 96, 22, s.Ceiling, s.Bevel > 0 ? s.Ceiling.Darker(0.15f) : s.Ceiling);
        // The dark strip is 14 high and so lies inside the sprite's border of 30; it keeps its
        // thickness when the ceiling is stretched.
        if (s.Bevel > 0) recipe.RoundedRect(0, 0, 96, 14, 7, s.Ceiling.Darker(0.3f));
        return recipe;
    }

    static SpriteRecipe SpentRecipe(SkinStyle s)
    {
        var size = BrickPicture;
        var c = s.Spent;
        // A diamond around (50.5, 54), a little above the middle of the picture so that it sits on
        // the raised face. The last recipe below spells out the same four points, so move both
        // together.
        var mark = new[] { V(50.5f, 74), V(70, 54), V(50.5f, 34), V(31, 54) };
        // These two dark tones equal NeonTop and NeonBottom, which keeps a spent brick matching
        // the live neon ones; change them together.
        if (s.Look == BrickLook.Neon)
            return new SpriteRecipe()
                .RoundedRect(6, 6, size - 12, size - 12, s.Corner - 4, Color.FromHex("#120A22"), Color.FromHex("#1E1236"), 4, c)
                .Polygon(c, mark);
        if (s.Look == BrickLook.Flat)
            return new SpriteRecipe()
                .RoundedRect(2, 2, size - 4, size - 4, s.Corner, c)
                .Polygon(c.Lighter(0.35f), mark);
        return new SpriteRecipe()
            .RoundedRect(0, 0, size, size, s.Corner, c.Darker(0.3f))
            .RoundedRect(0, s.Bevel, size, size - s.Bevel, s.Corner, c.Lighter(0.1f), c)
            .RoundedRect(16, 22, size - 32, size - 40, s.Corner * 0.5f, c.Darker(0.12f))
            .Polygon(c.Lighter(0.35f), V(50.5f, 74), V(70, 54), V(50.5f, 34), V(31, 54));
    }

    static SpriteRecipe LaunchLineRecipe(SkinStyle s)
    {
        var recipe = new SpriteRecipe();
        // Eighteen dashes of 18 with gaps of 12. The last starts at 514 and ends at 532, inside
        // the sprite's width of 540.
        for (var x = 4f; x < 536f; x += 30f) recipe.RoundedRect(x, 3, 18, 8, 4, s.LaunchLine.WithAlpha(0.85f));
        return recipe;
    }

    static SpriteRecipe CoinRecipe(SkinStyle s)
    {
        var c = s.Coin;
        // The dark disc sits 5 units lower than the face and shows beneath it as the coin's
        // thickness. Together they reach from 0 to 79, which just fits the height of 80.
        return new SpriteRecipe()
            .Circle(40, 37, 37, c.Darker(0.3f))
            .Circle(40, 42, 37, c.Lighter(0.15f), c)
            .Ring(40, 42, 28, 4, c.Darker(0.18f))
            .RoundedRect(34, 28, 12, 28, 5, c.Lighter(0.45f))
            .Circle(28, 60, 6, Color.White.WithAlpha(0.6f));
    }

    /// <summary>
    /// The arrow points up, with its tip at 80 and its foot at 42, the opposite way to Finger.
    /// </summary>
    static SpriteRecipe HintRecipe(SkinStyle s) => new SpriteRecipe()
        .Ring(60, 60, 50, 6, s.Accent.WithAlpha(0.55f))
        .Circle(60, 60, 30, s.Accent.WithAlpha(0.9f))
        .Polygon(Color.White, V(60, 80), V(76, 60), V(66, 60), V(66, 42), V(54, 42), V(54, 60), V(44, 60));

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between radius 46 and 21, which makes five points.
    /// The first is straight up at (48, 94), and the one opposite, at i = 5, is an inner corner at
    /// (48, 27). The pale disc behind, of radius 47, just encloses the star.
    /// </summary>
    static SpriteRecipe StarRecipe(Color fill, Color edge)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? 46f : 21f;
            pts[i] = new Vector2(48 + MathF.Cos(a) * rad, 48 + MathF.Sin(a) * rad);
        }
        return new SpriteRecipe().Circle(48, 48, 47, edge.WithAlpha(0.5f)).Polygon(fill, pts);
    }

    /// <summary>
    /// Two discs form the lobes and a triangle the point at the bottom. The three overlap, so the
    /// colour should be opaque; a translucent one would show darker patches where they meet.
    /// </summary>
    static SpriteRecipe HeartRecipe(Color c) => new SpriteRecipe()
        .Circle(13, 30, 13, c)
        .Circle(35, 30, 13, c)
        .Polygon(c, V(1, 26), V(47, 26), V(24, 0));

    static Vector2 V(float x, float y) => new Vector2(x, y);

}
