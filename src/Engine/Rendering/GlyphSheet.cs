using SkiaSharp;

namespace Quillbrook.Engine;

/// Where a glyph sits in its sheet and where it goes relative to the pen on the baseline, in sheet
/// pixels (y down). The rectangle includes the padding around the glyph.
public readonly record struct SheetGlyph(int SrcX, int SrcY, int Width, int Height, float OffsetX, float OffsetY);

/// A glyph as painted in a sheet: plain, or its outline shape (the glyph grown by Outline quarter
/// pixels all round, round at the corners), which is drawn under the plain one.
public readonly record struct GlyphKey(ushort Glyph, byte Outline = 0)
{
    /// Outline widths are kept in quarter pixels, so nearby sizes share one painted outline.
    public const float STEPS_PER_PIXEL = 4;
    public float OutlinePixels => Outline / STEPS_PER_PIXEL;

    /// The outline steps nearest to a width in sheet pixels; at least one for any width above zero.
    public static byte OutlineSteps(float pixels) =>
        pixels <= 0 ? (byte)0 : (byte)Math.Clamp((int)MathF.Round(pixels * STEPS_PER_PIXEL), 1, 255);
}

/// Glyphs of one face painted by Skia at one pixel size and packed on shelves into one picture:
/// premultiplied white, the coverage in every channel, ready to be tinted on the GPU. An outlined
/// glyph is the glyph's outline stroked at the width (round joins) together with its fill, so
/// outlined text costs one more quad a glyph instead of many offset copies. The pixels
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
    public IReadOnlyDictionary<GlyphKey, SheetGlyph> Glyphs { get; }

    GlyphSheet(int width, int height, byte* rgba, Dictionary<GlyphKey, SheetGlyph> glyphs)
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

    public static GlyphSheet Paint(FontFace face, float emPixels, IReadOnlyCollection<GlyphKey> keys)
    {
        using var font = face.Font(emPixels);
        var all = keys.ToArray();
        var ids = all.Select(k => k.Glyph).ToArray();
        var bounds = new SKRect[ids.Length];
        font.GetGlyphWidths(ids, Span<float>.Empty, bounds, null);
        for (var i = 0; i < all.Length; i++)
            if (all[i].Outline > 0 && !bounds[i].IsEmpty) bounds[i].Inflate(all[i].OutlinePixels, all[i].OutlinePixels);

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

        var glyphs = new Dictionary<GlyphKey, SheetGlyph>(ids.Length);
        var rgba = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(width * height * 4));
        using (var bitmap = new SKBitmap())
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            bitmap.InstallPixels(info, (nint)rgba, width * 4);
            using var canvas = new SKCanvas(bitmap);
            // one run per outline width, each with its own paint
            foreach (var outline in all.Select(k => k.Outline).Distinct())
            {
                var members = Enumerable.Range(0, all.Length).Where(i => all[i].Outline == outline && boxes[i].w > 0).ToArray();
                if (members.Length == 0) continue;
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
                if (outline > 0)
                {
                    // the stroke reaches the width out from the glyph's edge; the fill covers its inside
                    paint.Style = SKPaintStyle.StrokeAndFill;
                    paint.StrokeWidth = 2 * all[members[0]].OutlinePixels;
                    paint.StrokeJoin = SKStrokeJoin.Round;
                    paint.StrokeCap = SKStrokeCap.Round;
                }
                using var builder = new SKTextBlobBuilder();
                var run = builder.AllocatePositionedRun(font, members.Length);
                var runGlyphs = run.Glyphs;
                var runPos = run.Positions;
                for (var k = 0; k < members.Length; k++)
                {
                    var i = members[k];
                    // the pen sits so the glyph's box lands inside its padded spot
                    var penX = spots[i].x + PADDING - MathF.Floor(bounds[i].Left);
                    var penY = spots[i].y + PADDING - MathF.Floor(bounds[i].Top);
                    runGlyphs[k] = ids[i];
                    runPos[k] = new SKPoint(penX, penY);
                }
                using var blob = builder.Build();
                if (blob != null) canvas.DrawText(blob, 0, 0, paint);
            }
            canvas.Flush();
        }
        for (var i = 0; i < ids.Length; i++)
        {
            var (w, h) = boxes[i];
            if (w == 0) { glyphs[all[i]] = default; continue; }
            glyphs[all[i]] = new SheetGlyph(spots[i].x, spots[i].y, w, h,
                MathF.Floor(bounds[i].Left) - PADDING, MathF.Floor(bounds[i].Top) - PADDING);
        }
        return new GlyphSheet(width, height, rgba, glyphs);
    }
}
