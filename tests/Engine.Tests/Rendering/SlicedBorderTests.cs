using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Rendering;

/// A sliced picture drawn smaller than its borders: the corners shrink, and they shrink alike
/// on both axes, so a pill's ends stay half circles on a thin bar.
public class SlicedBorderTests
{
    // the game's pill: 96 x 72 with round ends of 36
    static readonly Sprite Pill = new("pill", new Vector2(96, 72), new SpriteRecipe(), new Vector4(36));

    [Theory]
    [InlineData(480, 72, 1f)]       // as tall as its ends: drawn as painted
    [InlineData(600, 200, 1f)]      // larger both ways
    [InlineData(480, 28, 28f / 72)] // the advert's progress bar: ends of 14 across and up
    [InlineData(84, 34, 34f / 72)]  // the count pill under the mission badge
    [InlineData(28, 28, 28f / 72)]  // the empty progress bar, a dot
    [InlineData(40, 200, 40f / 72)] // a thin upright one shrinks by its width
    public void The_borders_shrink_by_the_tighter_axis(float w, float h, float expected)
    {
        var k = Pill.BorderScale(new Vector2(w, h));
        Assert.Equal(expected, k, 4);
        var corner = new Vector2(Pill.Border.X, Pill.Border.Y) * k;
        Assert.Equal(corner.X, corner.Y, 4);
        Assert.True(corner.X * 2 <= w + 1e-3f && corner.Y * 2 <= h + 1e-3f, $"corners of {corner.X} do not fit {w} x {h}");
    }

    [Fact]
    public void Uneven_borders_fit_the_rectangle_on_both_axes()
    {
        var tab = new Sprite("tab", new Vector2(100, 100), new SpriteRecipe(), new Vector4(10, 40, 30, 20));
        var k = tab.BorderScale(new Vector2(30, 100));
        Assert.Equal(30f / 40, k, 4);
        Assert.True((tab.Border.Y + tab.Border.W) * k <= 100);
    }
}
