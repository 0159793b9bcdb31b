/*
 * Paints small recipes with SpriteRasterizer and reads single pixels back to check where shapes,
 * outlines, gradients, pictures, text and blur land and how they blend. Recipes are written in
 * sprite units with y going up, while GetPixel counts rows from the top. Most rasters have one
 * pixel per unit, so recipe positions carry straight over to columns. AssertColor compares float
 * colours and AssertBytes 8-bit ones, both with a small tolerance.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Rendering;

public class SpriteRasterizerTests
{
    /// <summary>
    /// Its red, green and blue all differ, so swapped channels would show.
    /// </summary>
    static readonly Color Teal = Color.FromHex("#1E9E8C");

    // one op in a 40 x 40 sprite painted at 40 x 40 pixels: a point well inside the shape, one
    // outside it and one whose pixel the edge passes through (pixel coordinates, row 0 on top)
    public static TheoryData<string, SpriteRecipe, (int x, int y), (int x, int y), (int x, int y)> Shapes => new()
    {
        { "rounded rect", new SpriteRecipe().RoundedRect(5.3f, 5.3f, 30, 30, 6, Teal), (20, 20), (2, 20), (5, 20) },
        { "rounded rect corner", new SpriteRecipe().RoundedRect(5, 5, 30, 30, 10, Teal), (9, 9), (6, 6), (7, 8) },
        { "circle", new SpriteRecipe().Circle(20, 20, 12.3f, Teal), (20, 20), (20, 36), (32, 20) },
        { "ring band", new SpriteRecipe().Ring(20, 20, 15.3f, 4, Teal), (20, 7), (20, 20), (20, 4) },
        { "triangle", new SpriteRecipe().Polygon(Teal, new Vector2(4, 4.3f), new Vector2(36, 4.3f), new Vector2(20, 36)), (20, 25), (4, 6), (20, 35) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_is_its_colour_inside_clear_outside_and_partly_covered_on_the_edge(
        string name, SpriteRecipe recipe, (int x, int y) inside, (int x, int y) outside, (int x, int y) edge)
    {
        // The edge points come from the fractions in the recipes: a left edge at 5.3 covers 0.7 of
        // column 5, and a circle reaching 20 + 12.3 covers about 0.3 of column 32.
        var px = SpriteRasterizer.Rasterize(recipe, new Vector2(40, 40), 40, 40);

        AssertColor(Teal, px.GetPixel(inside.x, inside.y), name + " inside");
        // Exactly zero, with no tolerance: a pixel outside the shape must not be touched at all.
        Assert.True(px.GetPixel(outside.x, outside.y).a == 0f, $"{name}: outside alpha {px.GetPixel(outside.x, outside.y).a}");
        var a = px.GetPixel(edge.x, edge.y).a;
        Assert.True(a > 0.05f && a < 0.95f, $"{name}: edge alpha {a}");
    }

    [Fact]
    public void A_picture_is_stretched_over_its_rectangle_the_right_way_up_and_keeps_its_clear_pixels()
    {
        // red and green on the top row, blue and a clear pixel below
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 0, 0, 0, 0];
        var picture = new FrameImage(2, 2, rgba);
        var px = SpriteRasterizer.Rasterize(new SpriteRecipe().Picture(picture, 0, 0, 40, 40), new Vector2(40, 40), 40, 40);

        // Each picture pixel becomes 20 x 20, with centres at 10 and 30. The corner points lie
        // outside those centres, where no neighbour is mixed in.
        AssertColor(Color.Red, px.GetPixel(2, 2), "top left");
        AssertColor(Color.Green, px.GetPixel(37, 2), "top right");
        AssertColor(Color.Blue, px.GetPixel(2, 37), "bottom left");
        Assert.Equal(0f, px.GetPixel(37, 37).a, 3);
        // Column 20 lies midway between the red and green centres, so both must be present;
        // nearest-pixel sampling would leave one at zero.
        var middle = px.GetPixel(20, 2);
        Assert.True(middle.r > 0.2f && middle.g > 0.2f, "resampled smoothly between its pixels");

        // Here the picture covers only 10 to 30 on both axes, over a white square.
        var framed = SpriteRasterizer.Rasterize(new SpriteRecipe().RoundedRect(0, 0, 40, 40, 0, Color.White).Picture(picture, 10, 10, 20, 20), new Vector2(40, 40), 40, 40);
        AssertColor(Color.White, framed.GetPixel(5, 5), "outside the picture's rectangle");
        // Column 28, row 28 falls in the picture's lower right quarter, which is the clear pixel.
        AssertColor(Color.White, framed.GetPixel(28, 28), "a clear pixel shows what is under it");
    }

    [Fact]
    public void Edge_through_a_pixel_centre_covers_half_of_it()
    {
        // the right edge at x = 10.5 px runs through the centre of column 10
        var px = SpriteRasterizer.Rasterize(new SpriteRecipe().RoundedRect(0, 0, 10.5f, 20, 0, Color.White), new Vector2(20, 20), 20, 20);

        Assert.Equal(1f, px.GetPixel(9, 10).a, 2);
        // The range leaves room for a rasterizer that samples coverage rather than computing it
        // exactly.
        Assert.InRange(px.GetPixel(10, 10).a, 0.45f, 0.55f);
        Assert.Equal(0f, px.GetPixel(11, 10).a, 2);
    }

    [Fact]
    public void Rows_run_top_down_while_the_recipe_is_y_up()
    {
        // a bar across the upper quarter of the sprite
        var px = SpriteRasterizer.Rasterize(new SpriteRecipe().RoundedRect(0, 30, 40, 10, 0, Teal), new Vector2(40, 40), 40, 40);

        // The bar spans y 30 to 40, which is rows 0 to 9; row 37 is near y 2 and must stay empty.
        AssertColor(Teal, px.GetPixel(20, 2), "top rows");
        Assert.Equal(0f, px.GetPixel(20, 37).a);
    }

    [Theory]
    [InlineData("rounded rect")]
    [InlineData("circle")]
    public void Gradient_runs_from_the_bottom_colour_to_the_top_colour(string shape)
    {
        var top = Color.FromHex("#FFD23F");
        var bottom = Color.FromHex("#7A1FA2");
        // Both shapes span the full height from 0 to 100, so the same three colours are expected
        // of either.
        var recipe = shape == "circle"
            ? new SpriteRecipe().Circle(50, 50, 50, top, bottom)
            : new SpriteRecipe().RoundedRect(0, 0, 100, 100, 0, top, bottom);
        var px = SpriteRasterizer.Rasterize(recipe, new Vector2(100, 100), 100, 100);

        // Row 1 is about 1.5% below the top and already slightly mixed, hence the wider tolerance.
        AssertColor(top, px.GetPixel(50, 1), "near the top", 0.03f);
        AssertColor(bottom, px.GetPixel(50, 98), "near the bottom", 0.03f);
        AssertColor(Color.Lerp(bottom, top, 0.5f), px.GetPixel(50, 50), "halfway", 0.03f);
    }

    [Fact]
    public void Outline_band_lies_inside_the_edge_around_the_fill()
    {
        var ink = Color.FromHex("#3B2F5C");
        // The outline is taken from inside the rectangle, so the fill starts 4.3 in and the shape
        // does not grow.
        var px = SpriteRasterizer.Rasterize(new SpriteRecipe().RoundedRect(0, 0, 40, 40, 0, Teal, outline: 4.3f, outlineColor: ink), new Vector2(40, 40), 40, 40);

        AssertColor(ink, px.GetPixel(1, 20), "in the band");
        AssertColor(Teal, px.GetPixel(6, 20), "just past the band");
        AssertColor(Teal, px.GetPixel(20, 20), "centre");
        // Column 4 is about 0.3 outline and 0.7 fill. Green is compared because the two colours
        // lie far apart in it.
        var between = px.GetPixel(4, 20);
        Assert.True(between.g > ink.g + 0.05f && between.g < Teal.g - 0.05f, $"inner edge is smoothed: {between}");
    }

    [Fact]
    public void Later_ops_are_laid_over_earlier_ones_with_alpha()
    {
        var recipe = new SpriteRecipe()
            .RoundedRect(0, 0, 10, 10, 0, Color.Red)
            .RoundedRect(0, 0, 10, 10, 0, new Color(0, 0, 1, 0.5f))
            .RoundedRect(0, 0, 5, 10, 0, new Color(0, 1, 0, 0.5f), outline: 0);
        // Order matters: red, then blue at half, then green at half over the left five columns
        // only.
        var px = SpriteRasterizer.Rasterize(recipe, new Vector2(10, 10), 10, 10);

        // Half blue over opaque red leaves half of each, and the alpha stays 1.
        AssertColor(new Color(0.5f, 0, 0.5f, 1), px.GetPixel(7, 5), "blue half over red");
        // Green then halves what is there, 0.5 to 0.25 for red and blue, and adds 0.5 of its own.
        AssertColor(new Color(0.25f, 0.5f, 0.25f, 1), px.GetPixel(2, 5), "green half over that");
    }

    [Fact]
    public void Translucent_layers_add_up_their_alpha_and_keep_a_straight_colour()
    {
        var half = new Color(1, 0.5f, 0, 0.5f);
        var recipe = new SpriteRecipe().Circle(5, 5, 5, half).RoundedRect(0, 0, 10, 10, 0, half);
        var buffer = SpriteRasterizer.Rasterize(recipe, new Vector2(10, 10), 10, 10);
        var bytes = buffer.ToRgba8();
        var premul = buffer.ToRgba8(premultiplied: true);

        // The second layer covers half of what the first left open: 0.5 + 0.5 x 0.5 = 0.75. The
        // colour stays the same because both layers share it.
        AssertColor(new Color(1, 0.5f, 0, 0.75f), buffer.GetPixel(5, 5), "two halves", 0.02f);
        // Row 5, column 5 of a raster 10 wide with four bytes to a pixel: the offset is 220.
        var i = (5 * 10 + 5) * 4;
        AssertBytes([255, 128, 0, 191], bytes[i..(i + 4)], "straight");
        // Each colour is multiplied by the alpha: 0.5 x 0.75 x 255 is about 96, where the straight
        // form keeps 128.
        AssertBytes([191, 96, 0, 191], premul[i..(i + 4)], "premultiplied");
        // a corner pixel only the square reaches
        AssertBytes([255, 128, 0, 128], bytes[0..4], "corner");
    }

    [Fact]
    public void Self_crossing_polygon_centre_depends_on_the_fill_rule()
    {
        // a five-pointed star drawn in one stroke: its middle is wound twice
        var star = new Vector2[5];
        for (var k = 0; k < 5; k++)
        {
            // Steps of 144 degrees from the top visit every second corner, which makes the lines
            // cross.
            var ang = MathF.PI / 2 + k * 4 * MathF.PI / 5;
            star[k] = new Vector2(50 + 45 * MathF.Cos(ang), 50 + 45 * MathF.Sin(ang));
        }
        // A winding of two is not zero, so this rule fills the centre; it is even, so the other
        // rule leaves it empty.
        var nonZero = SpriteRasterizer.Rasterize(new SpriteRecipe().Polygon(Teal, FillRule.NonZero, star), new Vector2(100, 100), 100, 100);
        var evenOdd = SpriteRasterizer.Rasterize(new SpriteRecipe().Polygon(Teal, FillRule.EvenOdd, star), new Vector2(100, 100), 100, 100);

        AssertColor(Teal, nonZero.GetPixel(50, 50), "non-zero centre");
        Assert.Equal(0f, evenOdd.GetPixel(50, 50).a);
        // a point of the star is filled either way
        AssertColor(Teal, evenOdd.GetPixel(50, 12), "even-odd tip");
        AssertColor(Teal, nonZero.GetPixel(50, 12), "non-zero tip");
    }

    [Fact]
    public void Scale_changes_the_pixel_count_not_the_picture()
    {
        var recipe = new SpriteRecipe().Circle(16, 16, 10.1f, Teal);
        // The sprite size is the same in both calls; only the pixel size changes, from one pixel a
        // unit to three.
        var small = SpriteRasterizer.Rasterize(recipe, new Vector2(32, 32), 32, 32);
        var big = SpriteRasterizer.Rasterize(recipe, new Vector2(32, 32), 96, 96);

        // 4 units from the centre is inside, 12 is outside, at either resolution
        AssertColor(Teal, small.GetPixel(20, 16), "small inside");
        // Pixel 60, 48 divided by three is unit 20, 16, the same point as in the small raster.
        AssertColor(Teal, big.GetPixel(60, 48), "big inside");
        Assert.Equal(0f, small.GetPixel(28, 16).a);
        Assert.Equal(0f, big.GetPixel(84, 48).a);
        // the big one's edge is as soft in its own pixels: one partly covered pixel across the edge
        var partial = 0;
        // Walks right from the centre along the middle row. The edge lies at 48 + 3 x 10.1 = 78.3,
        // so column 78 should be the partly covered one.
        for (var x = 48; x < 96; x++) { var a = big.GetPixel(x, 48).a; if (a > 0.02f && a < 0.98f) partial++; }
        Assert.InRange(partial, 1, 2);
    }

    [Fact]
    public void Text_ops_are_left_out_without_fonts_and_set_in_them_with_fonts()
    {
        var recipe = new SpriteRecipe().Text("64", 0, 0, 40, 40, 24, Color.Black);
        // Without a font library the text op paints nothing and raises no error, so all the bytes
        // stay zero.
        var bare = SpriteRasterizer.Rasterize(recipe, new Vector2(40, 40), 40, 40).ToRgba8();
        Assert.All(bare, v => Assert.Equal(0, v));

        using var fonts = FontLibrary.FromSystem("en");
        var set = SpriteRasterizer.Rasterize(recipe, new Vector2(40, 40), 40, 40, fonts);
        // both digits have ink, each in its own half, around the middle row
        int Ink(int x0, int x1) { var n = 0; for (var y = 0; y < 40; y++) for (var x = x0; x < x1; x++) if (set.GetPixel(x, y).a > 0.5f) n++; return n; }
        // Counting each half separately would catch a lost digit or text pushed to one side.
        Assert.True(Ink(0, 20) > 20, $"the 6 has {Ink(0, 20)} inked pixels");
        Assert.True(Ink(20, 40) > 20, $"the 4 has {Ink(20, 40)} inked pixels");
        // Text of size 24 centred in 40 rows leaves the top rows clear.
        Assert.Equal(0f, set.GetPixel(20, 1).a);
    }

    [Fact]
    public void Squeezed_text_keeps_its_height_and_centre_and_narrows()
    {
        using var fonts = FontLibrary.FromSystem("en");
        (int left, int right, int top, int bottom) Box(float squeeze)
        {
            // Only the squeeze differs between calls, so any change in the box comes from it.
            using var p = SpriteRasterizer.Rasterize(new SpriteRecipe().Text("8888", 0, 0, 100, 40, 24, Color.Black, squeeze: squeeze),
                new Vector2(100, 40), 100, 40, fonts);
            // The bounds start inside out, so the first inked pixel sets all four; with no ink the
            // right would stay at -1.
            int l = 100, r = -1, t = 40, b = -1;
            for (var y = 0; y < 40; y++)
            for (var x = 0; x < 100; x++)
                if (p.GetPixel(x, y).a > 0.5f) { l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y); }
            return (l, r, t, b);
        }
        var full = Box(1f);
        var narrow = Box(0.75f);
        // The target is 0.75; the margin on either side takes up whole-pixel rounding.
        Assert.InRange(narrow.right - narrow.left, (full.right - full.left) * 0.7f, (full.right - full.left) * 0.8f);
        Assert.Equal(full.bottom - full.top, narrow.bottom - narrow.top);
        // Left plus right is twice the centre, so a difference of 2 lets the centre move by one
        // pixel.
        Assert.InRange(narrow.left + narrow.right - (full.left + full.right), -2, 2);
    }

    [Fact]
    public void A_blurred_shape_fades_out_past_its_edge_instead_of_stopping()
    {
        var sharp = SpriteRasterizer.Rasterize(new SpriteRecipe().Circle(20, 20, 10, Teal), new Vector2(40, 40), 40, 40);
        var soft = SpriteRasterizer.Rasterize(new SpriteRecipe().Circle(20, 20, 10, Teal).Blurred(3), new Vector2(40, 40), 40, 40);

        // three pixels outside the edge: nothing when sharp, a faint glow when soft
        Assert.Equal(0f, sharp.GetPixel(33, 20).a);
        // The lower bound proves that the glow reaches this far, the upper that it has faded by
        // here.
        Assert.InRange(soft.GetPixel(33, 20).a, 0.02f, 0.4f);
        // The centre is 10 units from the edge, far enough for a blur of 3 to leave it almost
        // solid.
        AssertColor(Teal, soft.GetPixel(20, 20), "the middle keeps its colour", 0.03f);
    }

    static void AssertBytes(byte[] want, byte[] got, string what)
    {
        // Compares one pixel's four bytes; a difference of 2 is let through for rounding on the
        // way to 8 bits.
        for (var k = 0; k < 4; k++)
            Assert.True(Math.Abs(want[k] - got[k]) <= 2, $"{what}: want {string.Join(",", want)}, got {string.Join(",", got)}");
    }

    static void AssertColor(Color want, Color got, string what, float tolerance = 0.01f)
    {
        // Every channel, alpha included, must be within the tolerance on its own. The default of
        // 0.01 is about 2.5 steps of 255.
        var ok = MathF.Abs(want.r - got.r) <= tolerance && MathF.Abs(want.g - got.g) <= tolerance &&
                 MathF.Abs(want.b - got.b) <= tolerance && MathF.Abs(want.a - got.a) <= tolerance;
        Assert.True(ok, $"{what}: want {want}, got {got}");
    }
}
