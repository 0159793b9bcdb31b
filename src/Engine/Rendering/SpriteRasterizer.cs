using System.Numerics;
using Quillbrook.Engine.UI;
using SkiaSharp;

namespace Quillbrook.Engine;

/// A painted picture: Skia's premultiplied RGBA pixels, row 0 on top.
public sealed class PixelBuffer : IDisposable
{
    public SKBitmap Bitmap { get; }
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    public PixelBuffer(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Bitmap.Erase(SKColors.Transparent);
    }

    /// The pixel with straight alpha (colour not multiplied by alpha); transparent black when empty.
    public Color GetPixel(int x, int y)
    {
        var span = Bitmap.GetPixelSpan();
        var i = (y * Width + x) * 4;
        var a = span[i + 3];
        if (a == 0) return Color.Clear;
        return new Color(span[i] / (float)a, span[i + 1] / (float)a, span[i + 2] / (float)a, a / 255f);
    }

    /// Bytes r, g, b, a per pixel, top row first; straight alpha unless asked for premultiplied.
    public byte[] ToRgba8(bool premultiplied = false)
    {
        var bytes = new byte[Width * Height * 4];
        if (premultiplied) { Bitmap.GetPixelSpan().CopyTo(bytes); return bytes; }
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = bytes)
            {
                using var pixmap = Bitmap.PeekPixels();
                if (!pixmap.ReadPixels(info, (nint)p, Width * 4, 0, 0)) throw new InvalidOperationException("the picture could not be read back");
            }
        }
        return bytes;
    }

    public void Dispose() => Bitmap.Dispose();
}

/// Paints a sprite's recipe through Skia: anti-aliased paths, rounded rectangles, circles and rings
/// with a bottom-to-top gradient and an outline band just inside their edge, polygons by the
/// non-zero or even-odd rule, blurred shapes for glows and shadows, pictures, and text set with
/// the font library (left out when none is given), laid over each other in order.
public static class SpriteRasterizer
{
    /// The recipe of a sprite of `spriteSize` design units painted at width x height pixels.
    public static PixelBuffer Rasterize(SpriteRecipe recipe, Vector2 spriteSize, int width, int height, FontLibrary? fonts = null)
    {
        var buffer = new PixelBuffer(width, height);
        using var canvas = new SKCanvas(buffer.Bitmap);
        Paint(recipe, spriteSize, canvas, width, height, fonts);
        canvas.Flush();
        return buffer;
    }

    /// Straight-alpha RGBA8 bytes, top row first.
    public static byte[] RasterizeRgba8(SpriteRecipe recipe, Vector2 spriteSize, int width, int height, FontLibrary? fonts = null)
    {
        using var buffer = Rasterize(recipe, spriteSize, width, height, fonts);
        return buffer.ToRgba8();
    }

    public static void Paint(SpriteRecipe recipe, Vector2 spriteSize, SKCanvas canvas, int width, int height, FontLibrary? fonts)
    {
        var size = new Vector2(spriteSize.X > 0 ? spriteSize.X : width, spriteSize.Y > 0 ? spriteSize.Y : height);
        float kx = width / size.X, ky = height / size.Y;
        // sprite units (origin bottom-left, y up) to pixels (origin top-left, y down)
        var toPixels = new SKMatrix(kx, 0, 0, 0, -ky, size.Y * ky, 0, 0, 1);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var op in recipe.Ops)
        {
            canvas.SetMatrix(toPixels);
            switch (op.Kind)
            {
                case RecipeOpKind.RoundedRect: Shape(canvas, paint, op, RoundedRect(op)); break;
                case RecipeOpKind.Circle: Shape(canvas, paint, op, CirclePath(op.Rect.X, op.Rect.Y, op.Radius)); break;
                case RecipeOpKind.Ring: Ring(canvas, paint, op); break;
                case RecipeOpKind.Polygon: Shape(canvas, paint, op, PolygonPath(op)); break;
                case RecipeOpKind.Picture: Picture(canvas, op, size, kx, ky); break;
                case RecipeOpKind.Text when fonts != null: Text(canvas, paint, op, size, kx, ky, fonts); break;
            }
        }
        canvas.ResetMatrix();
    }

    static SKColor ToSk(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    static byte ToByte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);

    /// Fill of a shape spanning y0..y1: the bottom colour at y0 running to the top colour at y1.
    static void SetFill(SKPaint paint, RecipeOp op, float y0, float y1)
    {
        paint.Shader?.Dispose();
        paint.Shader = null;
        if (op.Top == op.Bottom || y1 <= y0) { paint.Color = ToSk(op.Top); return; }
        paint.Color = SKColors.White;
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [ToSk(op.Bottom), ToSk(op.Top)], SKShaderTileMode.Clamp);
    }

    static void Reset(SKPaint paint)
    {
        paint.Shader?.Dispose();
        paint.Shader = null;
        paint.MaskFilter?.Dispose();
        paint.MaskFilter = null;
        paint.Style = SKPaintStyle.Fill;
        paint.BlendMode = SKBlendMode.SrcOver;
        paint.Color = SKColors.White;
    }

    static void Soften(SKPaint paint, RecipeOp op)
    {
        if (op.Blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, op.Blur);
    }

    /// A filled shape; with an outline, the band of that width just inside the edge is the outline
    /// colour and the fill is laid into the rest (replacing, not covering, so a see-through fill
    /// does not show the band under it).
    static void Shape(SKCanvas canvas, SKPaint paint, RecipeOp op, Outline? outline)
    {
        if (outline is not { } o) return;
        using var path = o.Path;
        var bounds = path.Bounds;
        Reset(paint);
        if (op.OutlineWidth <= 0f || op.Blur > 0)
        {
            SetFill(paint, op, bounds.Top, bounds.Bottom);
            Soften(paint, op);
            canvas.DrawPath(path, paint);
            Reset(paint);
            return;
        }
        using var inner = o.Inset(op.OutlineWidth);
        canvas.SaveLayer(bounds, null);
        paint.Color = ToSk(op.Outline);
        canvas.DrawPath(path, paint);
        if (inner != null)
        {
            SetFill(paint, op, bounds.Top, bounds.Bottom);
            paint.BlendMode = SKBlendMode.Src;
            canvas.DrawPath(inner, paint);
        }
        canvas.Restore();
        Reset(paint);
    }

    /// A shape's outline and how to make it smaller by an inset (for the outline band).
    readonly record struct Outline(SKPath Path, Func<float, SKPath?> Inset);

    static Outline? RoundedRect(RecipeOp op)
    {
        var (x, y, w, h) = (op.Rect.X, op.Rect.Y, op.Rect.Z, op.Rect.W);
        if (w <= 0 || h <= 0) return null;
        SKPath Make(float inset)
        {
            var r = Mathf.Clamp(op.Radius - inset, 0, MathF.Min(w - 2 * inset, h - 2 * inset) * 0.5f);
            using var b = new SKPathBuilder();
            b.AddRoundRect(new SKRect(x + inset, y + inset, x + w - inset, y + h - inset), r, r, SKPathDirection.Clockwise);
            return b.Detach();
        }
        return new Outline(Make(0), d => d * 2 < w && d * 2 < h ? Make(d) : null);
    }

    static Outline? CirclePath(float cx, float cy, float r)
    {
        if (r <= 0) return null;
        SKPath Make(float radius)
        {
            using var b = new SKPathBuilder();
            b.AddCircle(cx, cy, radius, SKPathDirection.Clockwise);
            return b.Detach();
        }
        return new Outline(Make(r), d => d < r ? Make(r - d) : null);
    }

    static Outline? PolygonPath(RecipeOp op)
    {
        var pts = op.Points;
        if (pts == null || pts.Length < 3) return null;
        using var b = new SKPathBuilder { FillType = op.FillRule == FillRule.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        b.MoveTo(pts[0].X, pts[0].Y);
        for (var i = 1; i < pts.Length; i++) b.LineTo(pts[i].X, pts[i].Y);
        b.Close();
        return new Outline(b.Detach(), _ => null);
    }

    /// A band whose outer edge is the radius, going inward by the thickness.
    static void Ring(SKCanvas canvas, SKPaint paint, RecipeOp op)
    {
        var r = op.Radius;
        var th = MathF.Min(op.Thickness, r);
        if (r <= 0 || th <= 0) return;
        Reset(paint);
        SetFill(paint, op, op.Rect.Y - r, op.Rect.Y + r);
        Soften(paint, op);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = th;
        canvas.DrawCircle(op.Rect.X, op.Rect.Y, r - th * 0.5f, paint);
        Reset(paint);
    }

    /// A picture over its rectangle, smoothly resampled, its own alpha kept.
    static void Picture(SKCanvas canvas, RecipeOp op, Vector2 size, float kx, float ky)
    {
        var img = op.Picture;
        if (img == null || op.Rect.Z <= 0 || op.Rect.W <= 0) return;
        var r = op.Rect;
        canvas.ResetMatrix();
        var info = new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(img.Rgba);
        using var image = SKImage.FromPixels(info, data, img.Width * 4);
        if (image == null) return;
        var dest = new SKRect(r.X * kx, (size.Y - r.Y - r.W) * ky, (r.X + r.Z) * kx, (size.Y - r.Y) * ky);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    [ThreadStatic] static List<TextLine>? _lines;

    /// Text centred in its rectangle, one line per '\n', shaped and drawn in the library's faces.
    static void Text(SKCanvas canvas, SKPaint paint, RecipeOp op, Vector2 size, float kx, float ky, FontLibrary fonts)
    {
        if (string.IsNullOrEmpty(op.Text) || op.FontSize <= 0) return;
        canvas.ResetMatrix();
        var lines = _lines ??= new List<TextLine>();
        var fontSize = op.FontSize;
        TextLayout.BreakLines(op.Text, fontSize, op.Bold, float.PositiveInfinity, fonts, lines);
        var set = fonts.For(op.Bold);
        var baselineEm = set.Primary.BaselineFromTopEm;
        var emPx = fontSize * ky;
        Reset(paint);
        paint.Color = ToSk(op.Top);
        Soften(paint, op);
        var rectSize = new Vector2(op.Rect.Z, op.Rect.W);
        var squeeze = op.Squeeze > 0f ? op.Squeeze : 1f;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var pos = TextLayout.LinePosition(TextAnchor.MiddleCenter, rectSize, line.Width * squeeze, li, lines.Count, fontSize, 1.2f);
            var penX = (op.Rect.X + pos.X) * kx;
            var baseline = (size.Y - (op.Rect.Y + pos.Y - baselineEm * fontSize)) * ky;
            // the width is laid out in design units; keep the glyphs in step when kx and ky differ
            set.Draw(canvas, op.Text.AsSpan(line.Start, line.Length), penX, baseline, emPx, kx / ky * squeeze, paint);
        }
        Reset(paint);
    }
}
