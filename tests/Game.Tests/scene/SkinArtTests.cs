using Quillbrook.Engine;

namespace Quillbrook.Tests.scene;

public class SkinArtTests
{
    public static TheoryData<string> Skins => new() { "DAY", "NIGHT", "Crop", "Crystal", "Flat" };

    [Theory]
    [MemberData(nameof(Skins))]
    public void Every_skin_draws_every_sprite_the_day_look_has(string skin)
    {
        using var host = new HeadlessHost();
        foreach (var s in SkinStyle.All) SkinArt.Register(host.Scene.Assets, s);
        foreach (var w in WindowStyle.All) WindowArt.Register(host.Scene.Assets, w);
        Assert.Contains(WindowStyle.All, w => w.Name == skin);
        var style = SkinStyle.All.Single(s => s.Name == skin);
        Assert.True(Enum.TryParse<SkinType>(skin, out _), "folder is a skin type's name");

        var day = host.Scene.Assets.LoadAll<Sprite>("UI/DAY").Select(s => s.Name).ToHashSet();
        var mine = host.Scene.Assets.LoadAll<Sprite>("UI/" + skin).Select(s => s.Name).ToHashSet();
        Assert.Equal(day.OrderBy(n => n), mine.OrderBy(n => n));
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
        for (var i = 1; i < b.Length; i++)
            Assert.True(Distance(b[i - 1], b[i]) > 0.2f, $"{2 << (i - 1)} and {2 << i} look alike in {skin}");
        // 512 and up are what a good game is about: each must be told apart from every other
        for (var i = 8; i < b.Length; i++)
        for (var j = i + 1; j < b.Length; j++)
            Assert.True(Distance(b[i], b[j]) > 0.15f, $"{2 << i} and {2 << j} look alike in {skin}");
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
                    if (j < 0 || j >= colours.Length) continue;
                    var other = Share(gallery[(2 << j).ToString(System.Globalization.CultureInfo.InvariantCulture)], colours[i]);
                    Assert.True(other < own * 0.5f, $"{skin} brick {2 << j} holds {other:P0} of {2 << i}'s colour (it has {own:P0})");
                }
                // the value is written on it: text-coloured ink in the middle
                var text = SkinStyle.All.Single(s => s.Name == skin).Look == BrickLook.Neon
                    ? colours[i].Lighter(0.55f)
                    : SkinStyle.All.Single(s => s.Name == skin).BrickText;
                Assert.True(Share(brick, text, 0.15f) > 0.03f, $"{skin} brick {2 << i} has no label ink");
            }
        }
        finally
        {
            foreach (var p in gallery.Values) p.Dispose();
        }
    }
}
