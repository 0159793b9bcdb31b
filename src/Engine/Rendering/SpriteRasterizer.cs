using System.Numerics;

namespace Quillbrook.Engine;

/// RGBA pixels being painted, premultiplied by alpha so layers combine with a plain "over".
/// Row 0 is the top row.
public sealed class PixelBuffer
{
    public int Width { get; }
    public int Height { get; }
    /// Premultiplied r, g, b, a per pixel, 0..1.
    public float[] Data { get; }

    public PixelBuffer(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        Width = width;
        Height = height;
        Data = new float[width * height * 4];
    }

    /// Paints a straight-alpha colour over pixel (x, y) with the given coverage (0..1).
    public void Blend(int x, int y, float coverage, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f) return;
        var a = Mathf.Clamp01(color.a) * MathF.Min(coverage, 1f);
        BlendPremultiplied(x, y, color.r * a, color.g * a, color.b * a, a);
    }

    public void BlendPremultiplied(int x, int y, float r, float g, float b, float a)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || a <= 0f) return;
        var i = (y * Width + x) * 4;
        var d = Data;
        var k = 1f - a;
        d[i] = r + d[i] * k;
        d[i + 1] = g + d[i + 1] * k;
        d[i + 2] = b + d[i + 2] * k;
        d[i + 3] = a + d[i + 3] * k;
    }

    /// The pixel with straight alpha (colour not multiplied by alpha); transparent black when empty.
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = Data[i + 3];
        if (a <= 0f) return Color.Clear;
        return new Color(Data[i] / a, Data[i + 1] / a, Data[i + 2] / a, a);
    }

    /// Bytes r, g, b, a per pixel, top row first; straight alpha unless asked for premultiplied.
    public byte[] ToRgba8(bool premultiplied = false)
    {
        var bytes = new byte[Width * Height * 4];
        var d = Data;
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = Mathf.Clamp01(d[i + 3]);
            var ab = ToByte(a);
            if (ab == 0) continue;
            var k = premultiplied ? 1f : 1f / a;
            bytes[i] = ToByte(d[i] * k);
            bytes[i + 1] = ToByte(d[i + 1] * k);
            bytes[i + 2] = ToByte(d[i + 2] * k);
            bytes[i + 3] = ab;
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);
}

/// Paints a sprite's recipe into pixels: every shape gets an anti-aliased edge from its signed
/// distance (about one pixel of smoothing), and the ops are laid over each other in order.
/// Text ops are left out; the drawing backend sets them with its own fonts on top.
/// Shapes: rounded rectangles and circles with a top-to-bottom gradient and an outline band just
/// inside their edge, rings (the radius is the outer edge, the band goes inward by the thickness)
/// and polygons filled by the non-zero or even-odd rule.
public static class SpriteRasterizer
{
    /// The recipe of a sprite of `spriteSize` design units painted at width x height pixels.
    public static PixelBuffer Rasterize(SpriteRecipe recipe, Vector2 spriteSize, int width, int height)
    {
        var buffer = new PixelBuffer(width, height);
        Paint(recipe, spriteSize, buffer);
        return buffer;
    }

    /// Straight-alpha RGBA8 bytes, top row first.
    public static byte[] RasterizeRgba8(SpriteRecipe recipe, Vector2 spriteSize, int width, int height) =>
        Rasterize(recipe, spriteSize, width, height).ToRgba8();

    public static void Paint(SpriteRecipe recipe, Vector2 spriteSize, PixelBuffer into)
    {
        var map = new PixelMap(spriteSize, into.Width, into.Height);
        foreach (var op in recipe.Ops)
        {
            switch (op.Kind)
            {
                case RecipeOpKind.RoundedRect: PaintRoundedRect(op, map, into); break;
                case RecipeOpKind.Circle: PaintCircle(op, map, into); break;
                case RecipeOpKind.Ring: PaintRing(op, map, into); break;
                case RecipeOpKind.Polygon: PaintPolygon(op, map, into); break;
                case RecipeOpKind.Picture: PaintPicture(op, map, into); break;
            }
        }
    }

    /// Sprite units (origin bottom-left, y up) to pixels (origin top-left, y down) and back.
    internal readonly struct PixelMap
    {
        public readonly float Kx, Ky, SizeY;
        /// Pixels per sprite unit used for distances.
        public readonly float K;

        public PixelMap(Vector2 spriteSize, int width, int height)
        {
            var sx = spriteSize.X > 0 ? spriteSize.X : width;
            var sy = spriteSize.Y > 0 ? spriteSize.Y : height;
            Kx = width / sx;
            Ky = height / sy;
            SizeY = sy;
            K = MathF.Sqrt(Kx * Ky);
        }

        /// The sprite point at the centre of pixel (i, j).
        public Vector2 At(int i, int j) => new((i + 0.5f) / Kx, SizeY - (j + 0.5f) / Ky);

        /// Pixel columns and rows touched by a box in sprite units, one pixel of margin, clipped.
        public (int x0, int y0, int x1, int y1) Bounds(float minX, float minY, float maxX, float maxY, int w, int h)
        {
            var x0 = (int)MathF.Floor(minX * Kx) - 1;
            var x1 = (int)MathF.Ceiling(maxX * Kx) + 1;
            var y0 = (int)MathF.Floor((SizeY - maxY) * Ky) - 1;
            var y1 = (int)MathF.Ceiling((SizeY - minY) * Ky) + 1;
            return (Math.Max(0, x0), Math.Max(0, y0), Math.Min(w - 1, x1), Math.Min(h - 1, y1));
        }
    }

    /// A picture over its rectangle: each pixel takes the bilinear sample of the picture at its
    /// centre (the picture's own alpha kept), laid over what is there.
    static void PaintPicture(RecipeOp op, PixelMap map, PixelBuffer into)
    {
        var img = op.Picture;
        if (img == null || op.Rect.Z <= 0 || op.Rect.W <= 0) return;
        var r = op.Rect;
        var (x0, y0, x1, y1) = map.Bounds(r.X, r.Y, r.X + r.Z, r.Y + r.W, into.Width, into.Height);
        var src = img.Rgba;
        int w = img.Width, h = img.Height;
        for (var j = y0; j <= y1; j++)
        for (var i = x0; i <= x1; i++)
        {
            var p = map.At(i, j);
            var u = (p.X - r.X) / r.Z;
            var v = 1f - (p.Y - r.Y) / r.W; // the picture's rows run top down
            if (u < 0f || u > 1f || v < 0f || v > 1f) continue;
            var fx = Math.Clamp(u * w - 0.5f, 0f, w - 1f);
            var fy = Math.Clamp(v * h - 0.5f, 0f, h - 1f);
            int ix = (int)fx, iy = (int)fy;
            int ix1 = Math.Min(ix + 1, w - 1), iy1 = Math.Min(iy + 1, h - 1);
            float tx = fx - ix, ty = fy - iy;
            float R = 0, G = 0, B = 0, A = 0;
            void Tap(int x, int y, float weight)
            {
                var o = (y * w + x) * 4;
                var a = src[o + 3] / 255f * weight;
                R += src[o] / 255f * a; G += src[o + 1] / 255f * a; B += src[o + 2] / 255f * a; A += a;
            }
            Tap(ix, iy, (1 - tx) * (1 - ty));
            Tap(ix1, iy, tx * (1 - ty));
            Tap(ix, iy1, (1 - tx) * ty);
            Tap(ix1, iy1, tx * ty);
            if (A > 0f) into.BlendPremultiplied(i, j, R, G, B, A);
        }
    }

    /// Coverage of a pixel whose centre is `d` pixels outside the edge (negative: inside).
    internal static float Coverage(float d) => d >= 0.5f ? 0f : d <= -0.5f ? 1f : 0.5f - d;

    static Color Premultiply(Color c)
    {
        var a = Mathf.Clamp01(c.a);
        return new Color(c.r * a, c.g * a, c.b * a, a);
    }

    /// Fill colour at height y of a gradient running from `bottom` at y0 to `top` at y1, premultiplied.
    static Color GradientAt(RecipeOp op, float y, float y0, float y1)
    {
        var t = y1 > y0 ? Mathf.Clamp01((y - y0) / (y1 - y0)) : 1f;
        return Color.LerpUnclamped(Premultiply(op.Bottom), Premultiply(op.Top), t);
    }

    /// Paints one shape from its distance function: the fill, and the outline band when it has one.
    static void Shade(RecipeOp op, in PixelMap map, PixelBuffer into, int i, int j, float dUnits, float y, float y0, float y1)
    {
        var d = dUnits * map.K;
        var outer = Coverage(d);
        if (outer <= 0f) return;
        var c = GradientAt(op, y, y0, y1);
        if (op.OutlineWidth > 0f)
        {
            // inside the band the outline shows; its inner edge is smoothed like the outer one
            var inner = Coverage(d + op.OutlineWidth * map.K);
            c = Color.LerpUnclamped(Premultiply(op.Outline), c, inner);
        }
        into.BlendPremultiplied(i, j, c.r * outer, c.g * outer, c.b * outer, c.a * outer);
    }

    static void PaintRoundedRect(RecipeOp op, in PixelMap map, PixelBuffer into)
    {
        var (x, y, w, h) = (op.Rect.X, op.Rect.Y, op.Rect.Z, op.Rect.W);
        if (w <= 0 || h <= 0) return;
        var r = Mathf.Clamp(op.Radius, 0, MathF.Min(w, h) * 0.5f);
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f);
        var half = new Vector2(w * 0.5f - r, h * 0.5f - r);
        var (x0, y0, x1, y1) = map.Bounds(x, y, x + w, y + h, into.Width, into.Height);
        for (var j = y0; j <= y1; j++)
        for (var i = x0; i <= x1; i++)
        {
            var p = map.At(i, j);
            var q = Vector2.Abs(p - centre) - half;
            var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            Shade(op, map, into, i, j, d, p.Y, y, y + h);
        }
    }

    static void PaintCircle(RecipeOp op, in PixelMap map, PixelBuffer into)
    {
        var c = new Vector2(op.Rect.X, op.Rect.Y);
        var r = op.Radius;
        if (r <= 0) return;
        var (x0, y0, x1, y1) = map.Bounds(c.X - r, c.Y - r, c.X + r, c.Y + r, into.Width, into.Height);
        for (var j = y0; j <= y1; j++)
        for (var i = x0; i <= x1; i++)
        {
            var p = map.At(i, j);
            Shade(op, map, into, i, j, Vector2.Distance(p, c) - r, p.Y, c.Y - r, c.Y + r);
        }
    }

    static void PaintRing(RecipeOp op, in PixelMap map, PixelBuffer into)
    {
        var c = new Vector2(op.Rect.X, op.Rect.Y);
        var r = op.Radius;
        var th = MathF.Min(op.Thickness, r);
        if (r <= 0 || th <= 0) return;
        var mid = r - th * 0.5f;
        var (x0, y0, x1, y1) = map.Bounds(c.X - r, c.Y - r, c.X + r, c.Y + r, into.Width, into.Height);
        for (var j = y0; j <= y1; j++)
        for (var i = x0; i <= x1; i++)
        {
            var p = map.At(i, j);
            var d = MathF.Abs(Vector2.Distance(p, c) - mid) - th * 0.5f;
            Shade(op, map, into, i, j, d, p.Y, c.Y - r, c.Y + r);
        }
    }

    static void PaintPolygon(RecipeOp op, in PixelMap map, PixelBuffer into)
    {
        var pts = op.Points;
        if (pts == null || pts.Length < 3) return;
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var (x0, y0, x1, y1) = map.Bounds(min.X, min.Y, max.X, max.Y, into.Width, into.Height);
        for (var j = y0; j <= y1; j++)
        for (var i = x0; i <= x1; i++)
        {
            var p = map.At(i, j);
            var d = PolygonDistance(pts, p, op.FillRule);
            Shade(op, map, into, i, j, d, p.Y, min.Y, max.Y);
        }
    }

    /// Distance from p to the polygon's outline, negative when p is inside by the fill rule.
    internal static float PolygonDistance(Vector2[] pts, Vector2 p, FillRule rule)
    {
        var best = float.MaxValue;
        var winding = 0;
        var crossings = 0;
        for (int a = pts.Length - 1, b = 0; b < pts.Length; a = b++)
        {
            var pa = pts[a]; var pb = pts[b];
            var e = pb - pa;
            var len2 = e.LengthSquared();
            var t = len2 > 0 ? Mathf.Clamp01(Vector2.Dot(p - pa, e) / len2) : 0f;
            var dist2 = Vector2.DistanceSquared(p, pa + e * t);
            if (dist2 < best) best = dist2;
            // a ray to the right of p: count the edges it crosses, with their direction
            if ((pa.Y <= p.Y) != (pb.Y <= p.Y))
            {
                var xCross = pa.X + (p.Y - pa.Y) / (pb.Y - pa.Y) * e.X;
                if (xCross > p.X)
                {
                    crossings++;
                    winding += pb.Y > pa.Y ? 1 : -1;
                }
            }
        }
        var inside = rule == FillRule.EvenOdd ? (crossings & 1) == 1 : winding != 0;
        var d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
