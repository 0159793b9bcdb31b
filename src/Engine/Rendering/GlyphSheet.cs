using SkiaSharp;

namespace Quillbrook.Engine;

/// Where a glyph sits in its sheet and where it goes relative to the pen on the baseline, in sheet
/// pixels (y down). The rectangle includes the padding around the glyph.
public readonly record struct SheetGlyph(int SrcX, int SrcY, int Width, int Height, float OffsetX, float OffsetY);

/// Glyphs of one face painted by Skia at one pixel size and packed on shelves into one picture:
/// premultiplied white, the coverage in every channel, ready to be tinted on the GPU. The pixels
/// are outside the managed heap (a sheet is up to megabytes and is thrown away once uploaded),
/// freed on dispose.
public sealed unsafe class GlyphSheet : IDisposable
{
    const int PADDING = 2;

    public int Width { get; }
    public int Height { get; }
    byte* _rgba;
    /// Width * Height * 4 bytes, top row first.
    public ReadOnlySpan<byte> Rgba => _rgba == null ? throw new ObjectDisposedException(nameof(GlyphSheet)) : new(_rgba, Width * Height * 4);
    public IReadOnlyDictionary<ushort, SheetGlyph> Glyphs { get; }

    GlyphSheet(int width, int height, byte* rgba, Dictionary<ushort, SheetGlyph> glyphs)
    {
        Width = width; Height = height; _rgba = rgba; Glyphs = glyphs;
    }

    public void Dispose()
    {
        System.Runtime.InteropServices.NativeMemory.Free(_rgba);
        _rgba = null;
        GC.SuppressFinalize(this);
    }

    ~GlyphSheet() => System.Runtime.InteropServices.NativeMemory.Free(_rgba);

    public static GlyphSheet Paint(FontFace face, float emPixels, IReadOnlyCollection<ushort> glyphIds)
    {
        using var font = face.Font(emPixels);
        var ids = glyphIds.ToArray();
        var bounds = new SKRect[ids.Length];
        font.GetGlyphWidths(ids, Span<float>.Empty, bounds, null);

        // shelf packing, tallest first, in a sheet of a power-of-two width about as tall as wide
        var order = Enumerable.Range(0, ids.Length).OrderByDescending(i => bounds[i].Height).ToArray();
        var boxes = new (int w, int h)[ids.Length];
        var area = 0;
        for (var i = 0; i < ids.Length; i++)
        {
            var b = bounds[i];
            var w = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Right) - (int)MathF.Floor(b.Left) + 2 * PADDING;
            var h = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Bottom) - (int)MathF.Floor(b.Top) + 2 * PADDING;
            boxes[i] = (w, h);
            area += w * h;
        }
        var width = 64;
        while (width * width < area * 1.3f && width < 8192) width *= 2;
        var spots = new (int x, int y)[ids.Length];
        int px = 0, py = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = boxes[i];
            if (w == 0) continue;
            if (px + w > width) { px = 0; py += shelf; shelf = 0; }
            spots[i] = (px, py);
            px += w;
            shelf = Math.Max(shelf, h);
        }
        // only as tall as the shelves: a texture of any height works, and half an empty sheet
        // would be as much memory as the glyphs
        var height = Math.Max(1, (py + shelf + 3) / 4 * 4);

        var glyphs = new Dictionary<ushort, SheetGlyph>(ids.Length);
        var rgba = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(width * height * 4));
        using (var bitmap = new SKBitmap())
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            bitmap.InstallPixels(info, (nint)rgba, width * 4);
            using var canvas = new SKCanvas(bitmap);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var builder = new SKTextBlobBuilder();
            var drawn = ids.Where((_, i) => boxes[i].w > 0).Count();
            if (drawn > 0)
            {
                var run = builder.AllocatePositionedRun(font, drawn);
                var runGlyphs = run.Glyphs;
                var runPos = run.Positions;
                var k = 0;
                for (var i = 0; i < ids.Length; i++)
                {
                    if (boxes[i].w == 0) continue;
                    // the pen sits so the glyph's box lands inside its padded spot
                    var penX = spots[i].x + PADDING - MathF.Floor(bounds[i].Left);
                    var penY = spots[i].y + PADDING - MathF.Floor(bounds[i].Top);
                    runGlyphs[k] = ids[i];
                    runPos[k] = new SKPoint(penX, penY);
                    k++;
                }
                using var blob = builder.Build();
                if (blob != null) canvas.DrawText(blob, 0, 0, paint);
            }
            canvas.Flush();
        }
        for (var i = 0; i < ids.Length; i++)
        {
            var (w, h) = boxes[i];
            if (w == 0) { glyphs[ids[i]] = default; continue; }
            glyphs[ids[i]] = new SheetGlyph(spots[i].x, spots[i].y, w, h,
                MathF.Floor(bounds[i].Left) - PADDING, MathF.Floor(bounds[i].Top) - PADDING);
        }
        return new GlyphSheet(width, height, rgba, glyphs);
    }
}
