using BenchmarkDotNet.Attributes;
using Quillbrook.Authoring;
using Quillbrook.Engine;

namespace Quillbrook.Bench;

/// One skin's whole art set painted from its recipes: every sprite the built game registers under
/// "UI/{skin}/" (board, windows, results, store, level map, consent), through the same Skia
/// rasterizer and font library the window paints with, at `Scale` pixels per design unit. This is
/// the work a skin change or a first start puts before the first frame of that skin.
[MemoryDiagnoser]
public class SkinArtBenchmark
{
    HeadlessHost _host = null!;
    FontLibrary _fonts = null!;
    Sprite[] _sprites = [];
    (int W, int H)[] _sizes = [];

    [Params("DAY", "NIGHT", "Crop", "Crystal", "Flat")]
    public string Skin { get; set; } = "DAY";

    [Params(1f)]
    public float Scale { get; set; } = 1f;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = static (_, _) => { };
        _host = new HeadlessHost(seed: 1);
        GameEntry.BuildScene(_host.Scene);
        _fonts = FontLibrary.FromSystem("en");
        _sprites = _host.Scene.Assets.LoadAll<Sprite>("UI/" + Skin).ToArray();
        if (_sprites.Length == 0) throw new InvalidOperationException($"the skin {Skin} names no sprites");
        // the window's rounding of a sprite's size to pixels
        _sizes = _sprites.Select(s => (Math.Max(1, (int)MathF.Round(s.Size.X * Scale)), Math.Max(1, (int)MathF.Round(s.Size.Y * Scale)))).ToArray();
        var pixels = _sizes.Sum(z => (long)z.W * z.H);
        Console.WriteLine($"// {Skin}: {_sprites.Length} sprites, {pixels / 1e6:F2} megapixels at {Scale}x");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fonts.Dispose();
        _host.Dispose();
    }

    /// Paints every sprite once; returns the painted pixels so nothing is left out.
    [Benchmark]
    public long PaintAll()
    {
        long painted = 0;
        for (var i = 0; i < _sprites.Length; i++)
        {
            var s = _sprites[i];
            using var pixels = SpriteRasterizer.Rasterize(s.Recipe, s.Size, _sizes[i].W, _sizes[i].H, _fonts);
            painted += pixels.Width * pixels.Height;
        }
        return painted;
    }
}
