/*
 * Draws the shared window pictures from a WindowStyle's colours and registers them as sprites.
 * Register runs through panels, buttons, the home background, markers and logo bricks, then walks
 * Icons and draws each icon in two colours. The private helpers build outlines or start recipes
 * that the callers extend, since each drawing call adds to the recipe it is made on. Coordinates
 * are picture units from the bottom left with y upward, and shapes are painted in call order, so
 * shadows come first and gloss last. The builders find the pictures again through PathOf with the
 * same style and name.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Authoring.Windows;

/// Draws the windows' panels, buttons and icons from a window style and registers them as
/// "UI/{skin}/{name}", so a skin can put its own pictures under the same names.
public static class WindowArt
{
    public const string Panel = "win_panel";
    public const string Ribbon = "win_ribbon";
    public const string Pill = "win_pill";
    public const string ButtonPrimary = "win_btn_primary";
    public const string ButtonSecondary = "win_btn_secondary";
    public const string ButtonNeutral = "win_btn_neutral";
    public const string RoundPrimary = "win_round_primary";
    public const string RoundSecondary = "win_round_secondary";
    public const string RoundNeutral = "win_round_neutral";
    public const string RoundOff = "win_round_off";
    public const string HomeBackground = "win_home_bg";
    public const string Coin = "win_coin";
    public const string RedDot = "win_reddot";
    public const string Toast = "win_toast";
    public const string Spinner = "win_spinner";
    public const string StarOn = "win_star_on";
    public const string StarOff = "win_star_off";
    public const string Finger = "win_finger";
    /// <summary>
    /// A prefix only: Register appends the brick's number, as in win_logo_brick_2.
    /// </summary>
    public const string LogoBrick = "win_logo_brick_";

    // icons come twice: dark for light buttons, "_w" white for coloured ones
    public const string Gear = "icon_gear";
    public const string SoundOn = "icon_sound_on";
    public const string SoundOff = "icon_sound_off";
    public const string VibrateOn = "icon_vibrate_on";
    public const string VibrateOff = "icon_vibrate_off";
    public const string Home = "icon_home";
    public const string Restart = "icon_restart";
    public const string Play = "icon_play";
    public const string Pause = "icon_pause";
    public const string Levels = "icon_levels";
    public const string Skins = "icon_skins";
    public const string Video = "icon_video";
    public const string Lock = "icon_lock";
    public const string Rank = "icon_rank";
    public const string Close = "icon_close";
    public const string Plus = "icon_plus";
    public const string Speed = "icon_speed";

    /// <summary>
    /// Appended to an icon's name to get its second copy. That copy takes the style's button text
    /// colour, whatever that colour is.
    /// </summary>
    public const string White = "_w";

    /// <summary>
    /// Registration here and lookup in UiKit.S both go through this path, so they cannot drift
    /// apart. The skin preview code in StoreArt and StorePanelBuilder writes the same UI/{name}/
    /// form by hand and must follow any change to it.
    /// </summary>
    public static string PathOf(WindowStyle s, string name) => $"UI/{s.Name}/{name}";

    public static void Register(AssetStore assets, WindowStyle s)
    {
        // The border is the margin that keeps its size when a picture is drawn sliced. It is given
        // only for pictures meant to stretch, and is no smaller than their corner radius (50 for
        // the panel's 44), so the rounded corners are not distorted.
        void Add(string name, Vector2 size, SpriteRecipe recipe, Vector4 border = default) =>
            assets.Register(PathOf(s, name), new Sprite(name, size, recipe, border));

        Add(Panel, new Vector2(120, 120), new SpriteRecipe()
            .RoundedRect(0, 0, 120, 120, 44, s.PanelEdge.Darker(0.08f))
            .RoundedRect(0, 8, 120, 112, 44, s.PanelTop, s.PanelBottom, 4, s.PanelEdge), new Vector4(50));
        Add(Ribbon, new Vector2(96, 96), Raised(96, 96, 34, s.Ribbon, 7), new Vector4(40));
        // A radius of half the 72 unit height gives fully round ends, and borders of 36 leave a
        // strip 24 units wide in the middle to stretch.
        Add(Pill, new Vector2(96, 72), new SpriteRecipe()
            .RoundedRect(0, 0, 96, 72, 36, Color.White.WithAlpha(0.92f), Color.White.WithAlpha(0.8f), 3, s.PanelEdge), new Vector4(36));
        Add(ButtonPrimary, new Vector2(110, 110), Raised(110, 110, 40, s.Primary, 9), new Vector4(46));
        Add(ButtonSecondary, new Vector2(110, 110), Raised(110, 110, 40, s.Secondary, 9), new Vector4(46));
        // The edge colour gives the neutral button an outline and tints its lip, which the
        // coloured buttons derive from their face.
        Add(ButtonNeutral, new Vector2(110, 110), Raised(110, 110, 40, s.Neutral, 9, s.PanelEdge), new Vector4(46));
        Add(RoundPrimary, new Vector2(120, 120), RoundRaised(s.Primary));
        Add(RoundSecondary, new Vector2(120, 120), RoundRaised(s.Secondary));
        Add(RoundNeutral, new Vector2(120, 120), RoundRaised(s.Neutral, s.PanelEdge));
        Add(RoundOff, new Vector2(120, 120), RoundRaised(s.Off));
        // The last circle is centred 260 units below the picture with a radius of 560, so only its
        // cap shows, as a low hill rising to y 300. It spans the full width at the bottom edge.
        Add(HomeBackground, new Vector2(720, 1280), new SpriteRecipe()
            .RoundedRect(0, 0, 720, 1280, 0, s.LoadTop, s.LoadBottom)
            .Circle(90, 1180, 90, Color.White.WithAlpha(0.22f))
            .Circle(200, 1200, 60, Color.White.WithAlpha(0.22f))
            .Circle(620, 1030, 80, Color.White.WithAlpha(0.18f))
            .Circle(690, 1060, 50, Color.White.WithAlpha(0.18f))
            .Circle(360, -260, 560, Color.White.WithAlpha(0.25f)));
        Add(Coin, new Vector2(80, 80), new SpriteRecipe()
            .Circle(40, 37, 36, s.Coin.Darker(0.25f))
            .Circle(40, 42, 36, s.Coin.Lighter(0.15f), s.Coin)
            .Ring(40, 42, 25, 5, s.Coin.Darker(0.15f))
            .RoundedRect(34, 28, 12, 28, 6, s.Coin.Darker(0.18f))
            .Circle(28, 58, 7, Color.White.WithAlpha(0.55f)));
        Add(RedDot, new Vector2(40, 40), new SpriteRecipe()
            .Circle(20, 20, 19, Color.White)
            .Circle(20, 20, 15, Color.FromHex("#F04444"))
            .RoundedRect(17, 17, 6, 14, 3, Color.White)
            .Circle(20, 11, 3, Color.White));
        Add(Toast, new Vector2(96, 96), new SpriteRecipe().RoundedRect(0, 0, 96, 96, 40, s.ToastBack), new Vector4(44));
        Add(Spinner, new Vector2(100, 100), SpinnerRecipe(s.Primary));
        Add(StarOn, new Vector2(90, 90), StarRecipe(s.Coin, s.Coin.Darker(0.2f)));
        Add(StarOff, new Vector2(90, 90), StarRecipe(s.Off, s.Off.Darker(0.15f)));
        Add(Finger, new Vector2(90, 110), new SpriteRecipe()
            .Polygon(s.Primary, V(45, 0), V(90, 50), V(62, 50), V(62, 110), V(28, 110), V(28, 50), V(0, 50))
            .Polygon(Color.White.WithAlpha(0.35f), V(45, 12), V(72, 44), V(45, 44)));
        // A brick's place in the style's list sets its number: index 0 gives 2, index 1 gives 4
        // and index 10 gives 2048. Reordering the list therefore moves colours to other numbers.
        for (var i = 0; i < s.Bricks.Length; i++)
        {
            var text = (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Add(LogoBrick + text, new Vector2(100, 100), new SpriteRecipe()
                .RoundedRect(0, 0, 100, 100, 20, s.Bricks[i].Darker(0.22f))
                .RoundedRect(0, 7, 100, 93, 20, s.Bricks[i].Lighter(0.22f), s.Bricks[i])
                .Text(text, 0, 8, 100, 92, text.Length > 1 ? 42 : 50, Color.White));
        }

        // The recipe is drawn anew for each colour because colours are baked into its shapes.
        foreach (var (name, draw) in Icons())
        {
            Add(name, new Vector2(80, 80), draw(s.Icon));
            Add(name + White, new Vector2(80, 80), draw(s.ButtonText));
        }
    }

    /// <summary>
    /// Pairs each name with a function of the colour instead of a finished recipe, so Register can
    /// call it once per colour. The shapes assume the 80 by 80 canvas that Register gives them.
    /// </summary>
    static IEnumerable<(string, Func<Color, SpriteRecipe>)> Icons()
    {
        yield return (Gear, GearIcon);
        yield return (SoundOn, c => Speaker(c).Polygon(c, Arc(46, 40, 12, 5, -50, 50)).Polygon(c, Arc(46, 40, 24, 5, -55, 55)));
        // The cross spans about x 45 to 73, in the space right of the cone, which ends at 42.
        yield return (SoundOff, c => Cross(Speaker(c), c, 59, 40, 10, 5));
        yield return (VibrateOn, c => Phone(c)
            .Polygon(c, V(14, 26), V(20, 26), V(20, 54), V(14, 54))
            .Polygon(c, V(60, 26), V(66, 26), V(66, 54), V(60, 54))
            .Polygon(c, V(4, 32), V(9, 32), V(9, 48), V(4, 48))
            .Polygon(c, V(71, 32), V(76, 32), V(76, 48), V(71, 48)));
        yield return (VibrateOff, c => Slash(Phone(c), c));
        yield return (Home, c => new SpriteRecipe()
            .Polygon(c, V(40, 72), V(76, 40), V(66, 40), V(66, 10), V(14, 10), V(14, 40), V(4, 40))
            .RoundedRect(33, 10, 14, 22, 3, Color.White.WithAlpha(0f)));
        // The arc leaves 70 degrees open, from 330 round to 40, and the arrowhead sits on its 40
        // degree end, near (58, 55).
        yield return (Restart, c => new SpriteRecipe()
            .Polygon(c, Arc(40, 40, 24, 8, 40, 330))
            .Polygon(c, V(52, 72), V(72, 60), V(50, 46)));
        yield return (Play, c => new SpriteRecipe().Polygon(c, V(24, 12), V(68, 40), V(24, 68)));
        yield return (Pause, c => new SpriteRecipe().RoundedRect(18, 12, 16, 56, 5, c).RoundedRect(46, 12, 16, 56, 5, c));
        yield return (Levels, c =>
        {
            var r = new SpriteRecipe();
            // Squares of 18 in steps of 23 leave gaps of 5. The last one ends at 72, which matches
            // the margin of 8 on the other side.
            for (var y = 0; y < 3; y++)
                for (var x = 0; x < 3; x++)
                    r.RoundedRect(8 + x * 23, 8 + y * 23, 18, 18, 5, c);
            return r;
        });
        yield return (Skins, c => new SpriteRecipe()
            .RoundedRect(8, 8, 64, 64, 14, c)
            .Polygon(Color.White.WithAlpha(0.9f), StarPoints(40, 40, 22, 9)));
        yield return (Video, c => new SpriteRecipe()
            .RoundedRect(6, 16, 52, 48, 10, c)
            .Polygon(c, V(54, 40), V(76, 24), V(76, 56)));
        yield return (Lock, c => new SpriteRecipe()
            .Polygon(c, Arc(40, 44, 17, 7, 0, 180))
            .RoundedRect(19, 38, 6, 8, 0, c)
            .RoundedRect(55, 38, 6, 8, 0, c)
            .RoundedRect(12, 6, 56, 40, 10, c));
        // The star's lowest tips are near y 63, just clear of the middle bar's top at 60.
        yield return (Rank, c => new SpriteRecipe()
            .RoundedRect(6, 8, 20, 34, 4, c)
            .RoundedRect(30, 8, 20, 52, 4, c)
            .RoundedRect(54, 8, 20, 24, 4, c)
            .Polygon(c, StarPoints(40, 70, 9, 4)));
        yield return (Close, c => Cross(new SpriteRecipe(), c, 40, 40, 22, 7));
        yield return (Plus, c => new SpriteRecipe().RoundedRect(32, 10, 16, 60, 6, c).RoundedRect(10, 32, 60, 16, 6, c));
        // two chevrons pointing up
        yield return (Speed, c => new SpriteRecipe()
            .Polygon(c, V(8, 20), V(40, 46), V(72, 20), V(72, 6), V(40, 32), V(8, 6))
            .Polygon(c, V(8, 50), V(40, 76), V(72, 50), V(72, 36), V(40, 62), V(8, 36)));
    }

    // ---- shapes -----------------------------------------------------------------------------------

    /// A face on a darker lip, with a soft gloss, the look of every button.
    static SpriteRecipe Raised(float w, float h, float r, Color face, float lip, Color? edge = null)
    {
        // Lip and face are both h - lip tall, and the face is shifted up by lip. For a 110 unit
        // button with a lip of 9, the lip covers 0 to 101 and the face 9 to 110, which leaves a 9
        // unit strip showing. The lip takes the face's alpha, so a translucent face keeps a
        // matching lip.
        var recipe = new SpriteRecipe()
            .RoundedRect(0, 0, w, h - lip, r, (edge ?? face).Darker(0.22f).WithAlpha(face.a))
            .RoundedRect(0, lip, w, h - lip, r, face.Lighter(0.12f), face, edge.HasValue ? 3 : 0, edge);
        // The gloss is inset by half the corner radius on each side, and its own radius is half
        // its height, which makes it a pill.
        return recipe.RoundedRect(r * 0.5f, h * 0.55f, w - r, h * 0.3f, h * 0.15f, Color.White.WithAlpha(0.16f));
    }

    /// <summary>
    /// The centres and radii are fixed for a 120 by 120 picture, so callers must register it at
    /// that size. The face sits 9 units above the lip, like the wide buttons.
    /// </summary>
    static SpriteRecipe RoundRaised(Color face, Color? edge = null) => new SpriteRecipe()
        .Circle(60, 55, 55, (edge ?? face).Darker(0.22f).WithAlpha(face.a))
        .Circle(60, 64, 55, face.Lighter(0.12f), face, edge.HasValue ? 3 : 0, edge)
        .Circle(60, 88, 26, Color.White.WithAlpha(0.14f));

    static SpriteRecipe GearIcon(Color c)
    {
        var r = new SpriteRecipe().Ring(40, 40, 19, 13, c);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var (sin, cos) = MathF.SinCos(a);
            // Turns a point given along and across a tooth into picture coordinates. P(36, 6) is
            // (76, 46) for the first tooth and (34, 76) for the one at 90 degrees.
            Vector2 P(float along, float side) => new(40 + cos * along - sin * side, 40 + sin * along + cos * side);
            r.Polygon(c, P(20, -7), P(36, -6), P(36, 6), P(20, 7));
        }
        return r;
    }

    /// <summary>
    /// Starts a new recipe on each call, so the sound icons can add waves or a cross to it without
    /// touching one another.
    /// </summary>
    static SpriteRecipe Speaker(Color c) => new SpriteRecipe()
        .RoundedRect(8, 28, 16, 24, 3, c)
        .Polygon(c, V(22, 28), V(42, 12), V(42, 68), V(22, 52));

    static SpriteRecipe Phone(Color c) => new SpriteRecipe()
        .RoundedRect(25, 8, 30, 64, 8, c)
        .RoundedRect(30, 18, 20, 42, 3, Color.White.WithAlpha(0.45f));

    /// <summary>
    /// The wider white band goes first, so a light line parts the coloured bar from the phone,
    /// which has the same colour.
    /// </summary>
    static SpriteRecipe Slash(SpriteRecipe r, Color c) =>
        r.Polygon(Color.White, V(8, 66), V(14, 72), V(74, 16), V(68, 10))
         .Polygon(c, V(10, 68), V(14, 72), V(72, 14), V(68, 10));

    /// <summary>
    /// Adds two diagonal bars to the given recipe and returns it. A bar is twice width thick, since
    /// w is width times the sine of 45 degrees: the close icon's width of 7 gives bars 14 thick,
    /// reaching about 27 units from the centre each way.
    /// </summary>
    static SpriteRecipe Cross(SpriteRecipe r, Color c, float cx, float cy, float half, float width)
    {
        var w = width * 0.7071f;
        return r.Polygon(c, V(cx - half - w, cy - half + w), V(cx - half + w, cy - half - w), V(cx + half + w, cy + half - w), V(cx + half - w, cy + half + w))
                .Polygon(c, V(cx - half - w, cy + half - w), V(cx - half + w, cy + half + w), V(cx + half + w, cy - half + w), V(cx + half - w, cy - half - w));
    }

    /// <summary>
    /// Ten dots stand 36 degrees apart and grow counter-clockwise from radius 4 to 9.4, while alpha
    /// climbs from 0.25 to 0.925, so the ring reads as a fading trail. The largest dot still stays
    /// inside the 100 unit picture.
    /// </summary>
    static SpriteRecipe SpinnerRecipe(Color c)
    {
        var r = new SpriteRecipe();
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI / 5f;
            var (sin, cos) = MathF.SinCos(a);
            r.Circle(50 + cos * 36, 50 + sin * 36, 4 + i * 0.6f, c.WithAlpha(0.25f + i * 0.075f));
        }
        return r;
    }

    /// <summary>
    /// The shade star is slightly larger and sits 4 units lower, so it shows as a rim below the
    /// face.
    /// </summary>
    static SpriteRecipe StarRecipe(Color face, Color shade) => new SpriteRecipe()
        .Polygon(shade, StarPoints(45, 42, 42, 18))
        .Polygon(face, StarPoints(45, 46, 40, 17));

    /// <summary>
    /// Lists ten corners 36 degrees apart, with tips at even indexes and notches at odd ones. The
    /// first tip points straight up: with centre (45, 46) and outer 40 it is (45, 86).
    /// </summary>
    static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var p = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return p;
    }

    /// A thick arc from one angle to another (degrees, counter-clockwise from +x) as one polygon.
    static Vector2[] Arc(float cx, float cy, float radius, float thickness, float from, float to)
    {
        const int steps = 24;
        // The outer edge fills the array from the front and the inner edge from the back, so the
        // outline runs out along one side and returns along the other without crossing itself.
        // With 24 steps there are 50 points: 0 and 49 form the start of the arc, 24 and 25 its
        // end.
        var pts = new Vector2[(steps + 1) * 2];
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(a);
            pts[i] = new Vector2(cx + cos * (radius + thickness * 0.5f), cy + sin * (radius + thickness * 0.5f));
            pts[pts.Length - 1 - i] = new Vector2(cx + cos * (radius - thickness * 0.5f), cy + sin * (radius - thickness * 0.5f));
        }
        return pts;
    }

    static Vector2 V(float x, float y) => new(x, y);


}
