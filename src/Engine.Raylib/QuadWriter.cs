using System.Numerics;
using System.Runtime.InteropServices;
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

/// A clip rectangle in the canvas's pixels, y down from its top.
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct PixelRect(int X, int Y, int W, int H);

/// One textured quad in the canvas's pixels (y down), corners top-left, bottom-left,
/// bottom-right, top-right; a triangle repeats its last corner.
[StructLayout(LayoutKind.Sequential)]
internal struct Quad
{
    public uint Texture;
    /// Index into the frame's clips, -1 for none.
    public int Clip;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Rgba8 Color;
}

/// A frame's quads, written into a reused buffer before anything reaches raylib: a frame the
/// same as the one on screen need not be drawn at all, and a capture can draw the frame again.
internal sealed class QuadWriter
{
    Quad[] _quads = new Quad[2048];
    readonly List<PixelRect> _clips = new(8);
    int _clip = -1;
    // what can be seen of the canvas: all of it, or the clip rectangle; quads outside are dropped
    Vector2 _canvas, _seenMin, _seenMax;

    public int Count { get; private set; }

    /// Starts a frame on a canvas of this many pixels.
    public void Begin(int width, int height)
    {
        _canvas = new Vector2(width, height);
        Clear();
    }

    /// Forgets the quads written so far (something opaque covers them all).
    public void Clear()
    {
        Count = 0;
        _clips.Clear();
        _clip = -1;
        _seenMin = Vector2.Zero;
        _seenMax = _canvas;
    }

    /// Quads written from here on are clipped to the rectangle (null: not clipped).
    public void SetClip(PixelRect? clip)
    {
        if (clip is not { } r) { _clip = -1; _seenMin = Vector2.Zero; _seenMax = _canvas; return; }
        _seenMin = Vector2.Max(Vector2.Zero, new Vector2(r.X, r.Y));
        _seenMax = Vector2.Min(_canvas, new Vector2(r.X + r.W, r.Y + r.H));
        if (_clip >= 0 && _clips[_clip] == r) return;
        _clips.Add(r);
        _clip = _clips.Count - 1;
    }

    /// A rectangle from (x0, y0) to (x1, y1) in local space; u0, v0 is the texture at its top-left corner.
    public void Rect(uint texture, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Rgba8 c)
    {
        ref var q = ref Next();
        q.Texture = texture;
        q.Clip = _clip;
        q.P0 = Vector2.Transform(new Vector2(x0, y1), m);
        q.P1 = Vector2.Transform(new Vector2(x0, y0), m);
        q.P2 = Vector2.Transform(new Vector2(x1, y0), m);
        q.P3 = Vector2.Transform(new Vector2(x1, y1), m);
        q.T0 = new Vector2(u0, v0);
        q.T1 = new Vector2(u0, v1);
        q.T2 = new Vector2(u1, v1);
        q.T3 = new Vector2(u1, v0);
        q.Color = c;
        DropIfUnseen(q);
    }

    /// A triangle, kept as a quad whose last corner repeats (the batch keeps quads in step), in
    /// either winding.
    public void Triangle(uint texture, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c,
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
        ref var q = ref Next();
        q.Texture = texture;
        q.Clip = _clip;
        q.P0 = pa; q.P1 = pb; q.P2 = pc; q.P3 = pc;
        q.T0 = ua; q.T1 = ub; q.T2 = uc; q.T3 = uc;
        q.Color = col;
        DropIfUnseen(q);
    }

    /// A quad wholly off the canvas or outside its clip puts no pixel anywhere.
    void DropIfUnseen(in Quad q)
    {
        var lo = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        var hi = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
        if (hi.X <= _seenMin.X || hi.Y <= _seenMin.Y || lo.X >= _seenMax.X || lo.Y >= _seenMax.Y) Count--;
    }

    ref Quad Next()
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        return ref _quads[Count++];
    }

    /// Whether the other frame puts the same picture on the screen: the same textures, clips,
    /// colours and texture places, and every corner within `tolerance` pixels. Moves smaller
    /// than that (a button breathing by hundredths of a pixel) do not show; they add up against
    /// the frame on screen, so a slow drift is drawn once it amounts to something.
    public bool SameAs(QuadWriter other, float tolerance)
    {
        if (Count != other.Count || !CollectionsMarshal.AsSpan(_clips).SequenceEqual(CollectionsMarshal.AsSpan(other._clips))) return false;
        var mine = _quads.AsSpan(0, Count);
        var theirs = other._quads.AsSpan(0, Count);
        for (var i = 0; i < mine.Length; i++)
        {
            ref readonly var a = ref mine[i];
            ref readonly var b = ref theirs[i];
            if (a.Texture != b.Texture || a.Clip != b.Clip || a.Color != b.Color
                || a.T0 != b.T0 || a.T1 != b.T1 || a.T2 != b.T2 || a.T3 != b.T3
                || !Near(a.P0, b.P0, tolerance) || !Near(a.P1, b.P1, tolerance)
                || !Near(a.P2, b.P2, tolerance) || !Near(a.P3, b.P3, tolerance)) return false;
        }
        return true;
    }

    static bool Near(Vector2 a, Vector2 b, float tolerance)
    {
        var d = Vector2.Abs(a - b);
        return d.X <= tolerance && d.Y <= tolerance;
    }

    /// Sends the quads to raylib's batch; the canvas's top-left pixel is at (left, top) of a
    /// framebuffer `height` pixels high (clip rectangles are set in its terms). Returns the
    /// number of texture changes, each of which ends a batch.
    public int Submit(int left, int top, int height)
    {
        var switches = 0;
        var texture = uint.MaxValue;
        var clip = -1;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var q = ref _quads[i];
            if (q.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                clip = q.Clip;
                if (clip < 0) Rlgl.DisableScissorTest();
                else
                {
                    var r = _clips[clip];
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(left + r.X, height - (top + r.Y + r.H), r.W, r.H);
                }
            }
            Rlgl.CheckRenderBatchLimit(4);
            if (q.Texture != texture) { texture = q.Texture; switches++; }
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.T0.X, q.T0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
            Rlgl.TexCoord2f(q.T1.X, q.T1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
            Rlgl.TexCoord2f(q.T2.X, q.T2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
            Rlgl.TexCoord2f(q.T3.X, q.T3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        if (clip >= 0) Rlgl.DisableScissorTest();
        Rlgl.SetTexture(0);
        return switches;
    }
}
