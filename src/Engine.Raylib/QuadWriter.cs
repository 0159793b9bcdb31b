using System.Numerics;
using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// A colour ready for the vertex stream: 8-bit, premultiplied by alpha.
public readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    public static Rgba8 Premultiplied(Color c, float alpha)
    {
        var a = Mathf.Clamp01(c.a * alpha);
        return new Rgba8(B8(c.r * a), B8(c.g * a), B8(c.b * a), B8(a));
    }

    public bool IsInvisible => A == 0;

    static byte B8(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);
}

/// Sends textured quads and triangles to raylib's batch, each corner taken through a matrix from
/// the shape's own space (y up) into the target's pixels (y down).
internal static class QuadWriter
{
    static uint _texture;

    /// Texture changes since the last reset: each one ends a batch of quads.
    public static int Switches;

    public static void ResetCount() { Switches = 0; _texture = uint.MaxValue; }

    static void Use(uint texture)
    {
        if (texture != _texture) { _texture = texture; Switches++; }
        Rlgl.SetTexture(texture);
    }

    /// A rectangle from (x0, y0) to (x1, y1) in local space; u0, v0 is the texture at its top-left corner.
    public static void Rect(uint texture, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Rgba8 c, Vector2 nudge = default)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), m) + nudge;
        var bl = Vector2.Transform(new Vector2(x0, y0), m) + nudge;
        var br = Vector2.Transform(new Vector2(x1, y0), m) + nudge;
        var tr = Vector2.Transform(new Vector2(x1, y1), m) + nudge;
        Rlgl.CheckRenderBatchLimit(4);
        Use(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// A triangle, sent as a quad whose last corner repeats (the batch keeps quads in step), in
    /// either winding.
    public static void Triangle(uint texture, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c,
        Vector2 ua, Vector2 ub, Vector2 uc, Rgba8 col)
    {
        var pa = Vector2.Transform(a, m);
        var pb = Vector2.Transform(b, m);
        var pc = Vector2.Transform(c, m);
        // raylib culls back faces: turn the triangle to the winding the rectangles have, so a
        // clockwise pie (or a mirrored one) is drawn too
        var e1 = pb - pa;
        var e2 = pc - pa;
        if (e1.X * e2.Y - e1.Y * e2.X > 0)
        {
            (pb, pc) = (pc, pb);
            (ub, uc) = (uc, ub);
        }
        Rlgl.CheckRenderBatchLimit(4);
        Use(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(pa.X, pa.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(pb.X, pb.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.End();
    }
}
