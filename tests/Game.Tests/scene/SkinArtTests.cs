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
}
