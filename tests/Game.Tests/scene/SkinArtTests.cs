/*
 * Checks the art of every skin, first as colour values and then as painted pictures. The palette
 * tests read the brick colours of a SkinStyle and measure them by plain RGB distance, by contrast
 * and in Oklab. The picture tests register the art, let Gallery paint a skin's sprites into pixel
 * buffers, and measure those with InkBox and Share. Brick i carries the value 2 << i throughout,
 * so index 0 is 2 and index 12 is 8192. Whoever calls Gallery owns its buffers and must dispose of
 * them.
 */
using Quillbrook.Engine;
using Quillbrook.Authoring.Art;
using Quillbrook.Authoring.Windows;
using Quillbrook.Data;

namespace Quillbrook.Tests.scene;

public class SkinArtTests
{
    /// <summary>
    /// Each name serves three purposes: it finds the style, it is the folder under "UI/", and it
    /// must parse as a SkinType.
    /// </summary>
    public static TheoryData<string> Skins => new() { "DAY", "NIGHT", "Crop", "Crystal", "Flat" };

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_draws_every_sprite_the_day_look_has(string skin)
    {
        using var host = new HeadlessHost();
        // All skins are registered, not just the tested one, because DAY's sprites are the
        // yardstick for the others.
        foreach (var s in SkinStyle.All) SkinArt.Register(host.Scene.Assets, s);
        foreach (var w in WindowStyle.All) WindowArt.Register(host.Scene.Assets, w);
        Assert.Contains(WindowStyle.All, w => w.Name == skin);
        var style = SkinStyle.All.Single(s => s.Name == skin);
        Assert.True(Enum.TryParse<SkinType>(skin, out _), "folder is a skin type's name");

        var day = host.Scene.Assets.LoadAll<Sprite>("UI/DAY").Select(s => s.Name).ToHashSet();
        var mine = host.Scene.Assets.LoadAll<Sprite>("UI/" + skin).Select(s => s.Name).ToHashSet();
        // Sets have no order, so both are sorted first; a sprite missing from the skin and one
        // that DAY lacks both fail.
        Assert.Equal(day.OrderBy(n => n), mine.OrderBy(n => n));
        // Two empty folders would also count as equal, so known names are asked for as well.
        Assert.Contains("8192", mine);
        Assert.Contains("-1", mine);
        Assert.Equal(13, style.Bricks.Length);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Brick_colours_stay_apart_from_their_neighbours_and_among_the_high_values(string skin)
    {
        using var host = new HeadlessHost();
        var b = SkinStyle.All.Single(s => s.Name == skin).Bricks;
        static float Distance(Color x, Color y) =>
            MathF.Sqrt((x.r - y.r) * (x.r - y.r) + (x.g - y.g) * (x.g - y.g) + (x.b - y.b) * (x.b - y.b));
        // Starts at 1 because each brick is compared with the one before it: i = 1 compares 2 with
        // 4.
        for (var i = 1; i < b.Length; i++)
            Assert.True(Distance(b[i - 1], b[i]) > 0.2f, $"{2 << (i - 1)} and {2 << i} look alike in {skin}");
        // 512 and up are what a good game is about: each must be told apart from every other
        for (var i = 8; i < b.Length; i++)
        for (var j = i + 1; j < b.Length; j++)
            Assert.True(Distance(b[i], b[j]) > 0.15f, $"{2 << i} and {2 << j} look alike in {skin}");
    }

    // ---- readable figures and colours told apart -----------------------------------------------

    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// The weights add up to 1, so black gives 0 and white 1; green counts most.
    /// </summary>
    static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    /// WCAG contrast ratio, 1 (same) to 21 (black on white).
    static float Contrast(Color x, Color y)
    {
        float a = Luminance(x), b = Luminance(y);
        // The lighter colour always goes on top, so the order of arguments does not matter. The
        // 0.05 keeps black from dividing by zero: white on black is 1.05 / 0.05 = 21.
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    /// Perceived lightness, chroma and hue (degrees) in the Oklab space.
    static (float L, float C, float H) Lch(Color c)
    {
        float r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        var l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        var m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        var s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        // For a grey, l, m and s are practically equal and the weights of A and B each cancel out,
        // so chroma comes out near 0 and the hue then means nothing.
        var L = 0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s;
        var A = 1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s;
        var B = 0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s;
        var h = MathF.Atan2(B, A) * 180f / MathF.PI;
        // Atan2 gives -180 to 180 degrees; negative angles are lifted by a full turn, so -30
        // becomes 330.
        return (L, MathF.Sqrt(A * A + B * B), h < 0 ? h + 360f : h);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_figure_stands_out_from_its_brick_by_three_to_one(string skin)
    {
        using var host = new HeadlessHost();
        var style = SkinStyle.All.Single(s => s.Name == skin);
        for (var i = 0; i < style.Bricks.Length; i++)
        {
            var ink = SkinArt.LabelInk(style, style.Bricks[i]);
            // A label can lie on more than one ground colour, and the ink has to reach the ratio
            // on each of them, not on average.
            foreach (var ground in SkinArt.LabelGround(style, style.Bricks[i]))
            {
                var ratio = Contrast(ink, ground);
                Assert.True(ratio >= 3f, $"{skin} {2 << i}: figures {ink} on {ground} have a contrast of {ratio:F2}:1");
            }
        }
    }

    /// Any two values can share the board, so every pair of faces must differ at a glance: by hue
    /// (weighted by how colourful both are, so two pastels need more degrees apart than two vivid
    /// colours), by lightness, or by one being colourful and the other nearly grey.
    [Theory]
    [MemberData(nameof(Skins))]
    public void No_two_values_share_a_look(string skin)
    {
        using var host = new HeadlessHost();
        var b = SkinStyle.All.Single(s => s.Name == skin).Bricks;
        for (var i = 0; i < b.Length; i++)
        for (var j = i + 1; j < b.Length; j++)
        {
            var (l1, c1, h1) = Lch(b[i]);
            var (l2, c2, h2) = Lch(b[j]);
            var dh = MathF.Abs(h1 - h2) % 360f;
            // Takes the shorter way round the circle: hues of 350 and 10 differ by 340, which
            // becomes 20.
            dh = MathF.Min(dh, 360f - dh);
            // Length of the chord between the two hues; dividing by 360 instead of 180 halves the
            // angle. At 40 degrees apart, two colours of chroma 0.15 give about 0.10 and pass,
            // while two of chroma 0.05 give about 0.03 and need another difference.
            var hue = 2f * MathF.Sqrt(c1 * c2) * MathF.Sin(dh * MathF.PI / 360f);
            var apart = hue >= 0.06f || MathF.Abs(l1 - l2) >= 0.15f || MathF.Abs(c1 - c2) >= 0.12f;
            Assert.True(apart, $"{2 << i} and {2 << j} look alike in {skin}: hue {h1:F0} and {h2:F0} degrees, lightness {l1:F2} and {l2:F2}, chroma {c1:F2} and {c2:F2}");
        }
    }

    /// Rows and columns of the picture that hold label ink.
    static (int Width, int Height) InkBox(PixelBuffer p, Color ink)
    {
        // The box starts inside out, so the first ink pixel sets all four edges. If no ink is
        // found both sizes come out negative, which fails the height check for a four-digit brick.
        int left = p.Width, right = -1, top = p.Height, bottom = -1;
        for (var y = 0; y < p.Height; y++)
        for (var x = 0; x < p.Width; x++)
        {
            // Only nearly opaque pixels close to the ink colour count, so the faint blended edges
            // of the figures do not widen the box.
            if (Distance(p.GetPixel(x, y), ink) >= 0.12f || p.GetPixel(x, y).a < 0.9f) continue;
            left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y);
        }
        return (right - left + 1, bottom - top + 1);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void Four_digit_figures_are_nearly_as_tall_as_two_digit_ones_and_stay_on_the_face(string skin)
    {
        using var host = new HeadlessHost();
        using var fonts = FontLibrary.FromSystem("en");
        var gallery = Gallery(host, skin, fonts);
        try
        {
            var style = SkinStyle.All.Single(s => s.Name == skin);
            // Index 3 is 2 << 3 = 16, the two-digit brick that sets the height to compare with.
            var two = InkBox(gallery["16"], SkinArt.LabelInk(style, style.Bricks[3]));
            // These indices are 1024, 2048, 4096 and 8192. Each is measured with its own ink,
            // since LabelInk depends on the brick's colour.
            foreach (var i in new[] { 9, 10, 11, 12 })
            {
                var name = (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var four = InkBox(gallery[name], SkinArt.LabelInk(style, style.Bricks[i]));
                Assert.True(four.Height >= two.Height * 0.75f, $"{skin} {name} is {four.Height} px tall, 16 is {two.Height}");
                Assert.True(four.Width <= 0.9f * SkinArt.BrickPicture, $"{skin} {name} is {four.Width} px wide on a {SkinArt.BrickPicture} px brick");
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the painted buffers are released either way.
            foreach (var p in gallery.Values) p.Dispose();
        }
    }

    public static TheoryData<string> AllSkins => Skins;

    /// Every sprite of a skin painted as the window paints it, at one pixel per unit.
    static Dictionary<string, PixelBuffer> Gallery(HeadlessHost host, string skin, FontLibrary fonts)
    {
        foreach (var s in SkinStyle.All) SkinArt.Register(host.Scene.Assets, s);
        foreach (var w in WindowStyle.All)
        {
            WindowArt.Register(host.Scene.Assets, w);
            ResultArt.Register(host.Scene.Assets, w);
        }
        // Sprites are keyed by name, which must be unique within the folder or ToDictionary
        // throws. Each side is rounded to whole pixels and kept at 1 or more, so a side of 0.3
        // still gives a picture.
        return host.Scene.Assets.LoadAll<Sprite>("UI/" + skin).ToDictionary(s => s.Name, s =>
            SpriteRasterizer.Rasterize(s.Recipe, s.Size, Math.Max(1, (int)MathF.Round(s.Size.X)), Math.Max(1, (int)MathF.Round(s.Size.Y)), fonts));
    }

    static float Distance(Color x, Color y) =>
        MathF.Sqrt((x.r - y.r) * (x.r - y.r) + (x.g - y.g) * (x.g - y.g) + (x.b - y.b) * (x.b - y.b));

    /// Share of a picture's pixels that are opaque and within `near` of the colour.
    static float Share(PixelBuffer p, Color c, float near = 0.1f)
    {
        var n = 0;
        for (var y = 0; y < p.Height; y++)
        for (var x = 0; x < p.Width; x++)
        {
            var px = p.GetPixel(x, y);
            if (px.a > 0.9f && Distance(px, c) < near) n++;
        }
        // Divided by the whole picture, transparent corners included: 600 matching pixels of 100
        // by 100 give 0.06.
        return n / (float)(p.Width * p.Height);
    }

    [Theory]
    [MemberData(nameof(AllSkins))]
    public void Every_sprite_of_the_gallery_has_ink_and_each_brick_shows_its_own_colour_apart_from_its_neighbours(string skin)
    {
        using var host = new HeadlessHost();
        using var fonts = FontLibrary.FromSystem("en");
        var gallery = Gallery(host, skin, fonts);
        try
        {
            foreach (var (name, p) in gallery)
            {
                var ink = 0;
                for (var y = 0; y < p.Height; y++) for (var x = 0; x < p.Width; x++) if (p.GetPixel(x, y).a > 0.2f) ink++;
                // Here ink is any pixel more than faintly opaque, whatever its colour; a 100 by
                // 100 picture needs 200 of them.
                Assert.True(ink >= p.Width * p.Height * 0.02f, $"{skin}/{name} is nearly empty ({ink} pixels)");
            }

            var colours = SkinStyle.All.Single(s => s.Name == skin).Bricks;
            for (var i = 0; i < colours.Length; i++)
            {
                var brick = gallery[(2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture)];
                var own = Share(brick, colours[i]);
                Assert.True(own > 0.06f, $"{skin} brick {2 << i} shows its colour on {own:P0} of it");
                // its neighbours' pictures hardly hold that colour: the two are told apart on the board
                foreach (var j in new[] { i - 1, i + 1 })
                {
                    // The first brick has no lower neighbour and the last no higher one.
                    if (j < 0 || j >= colours.Length) continue;
                    // Looks for this brick's colour in the neighbour's picture, not for the
                    // neighbour's own. If the brick shows its colour on 40% of its picture, the
                    // neighbour must stay below 20%.
                    var other = Share(gallery[(2 << j).ToString(System.Globalization.CultureInfo.InvariantCulture)], colours[i]);
                    Assert.True(other < own * 0.5f, $"{skin} brick {2 << j} holds {other:P0} of {2 << i}'s colour (it has {own:P0})");
                }
                // the value is written on it: text-coloured ink in the middle
                var text = SkinArt.LabelInk(SkinStyle.All.Single(s => s.Name == skin), colours[i]);
                // The tolerance is wider than for the face colour, so slightly blended pixels of
                // the thin figures count too. Share looks at the whole picture, so this shows that
                // there is ink, not where it lies.
                Assert.True(Share(brick, text, 0.15f) > 0.03f, $"{skin} brick {2 << i} has no label ink");
            }
        }
        finally
        {
            foreach (var p in gallery.Values) p.Dispose();
        }
    }
}
