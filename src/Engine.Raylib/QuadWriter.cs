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

    /// Where this frame differs from `shown`, the frame on screen, as a few rectangles of canvas
    /// pixels (corners compared exactly). False when so much differs that drawing the whole
    /// canvas costs no more.
    public bool DamageSince(QuadWriter shown, List<PixelRect> rects)
    {
        rects.Clear();
        var mine = _quads.AsSpan(0, Count);
        var theirs = shown._quads.AsSpan(0, shown.Count);
        if (mine.Length == theirs.Length)
        {
            // the usual case: things moved, nothing came or went; only the quads that changed count
            for (var i = 0; i < mine.Length; i++)
                if (!Same(mine[i], theirs[i], shown)) { AddDamage(rects, mine[i], this); AddDamage(rects, theirs[i], shown); }
        }
        else
        {
            // something came or went: what lies between the common start and the common end changed
            var start = 0;
            var common = Math.Min(mine.Length, theirs.Length);
            while (start < common && Same(mine[start], theirs[start], shown)) start++;
            var end = 0;
            while (end < common - start && Same(mine[^(end + 1)], theirs[^(end + 1)], shown)) end++;
            foreach (ref readonly var q in mine[start..^end]) AddDamage(rects, q, this);
            foreach (ref readonly var q in theirs[start..^end]) AddDamage(rects, q, shown);
        }
        long area = 0;
        foreach (var r in rects) area += (long)r.W * r.H;
        return area <= (long)(_canvas.X * _canvas.Y * MAX_DAMAGE_SHARE);
    }

    /// Past this share of the canvas, one whole redraw is cheaper than the pieces.
    const float MAX_DAMAGE_SHARE = 0.6f;
    const int MAX_DAMAGE_RECTS = 8;

    /// Whether a quad of this frame and one of `other` put the same pixels down: clips are
    /// compared by their rectangles, since a frame numbers its clips afresh.
    bool Same(in Quad a, in Quad b, QuadWriter other) =>
        a.Texture == b.Texture && ClipOf(a) == other.ClipOf(b) && a.Color == b.Color
        && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
        && a.T0 == b.T0 && a.T1 == b.T1 && a.T2 == b.T2 && a.T3 == b.T3;

    PixelRect? ClipOf(in Quad q) => q.Clip >= 0 ? _clips[q.Clip] : null;

    /// The pixels a quad can touch: its bounds, a pixel wider for the filtering at its edges,
    /// inside its clip and the canvas; empty when it touches none.
    PixelRect Bounds(in Quad q)
    {
        var lo = Vector2.Max(Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3)) - Vector2.One, Vector2.Zero);
        var hi = Vector2.Min(Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3)) + Vector2.One, _canvas);
        var x0 = (int)MathF.Floor(lo.X); var y0 = (int)MathF.Floor(lo.Y);
        var b = new PixelRect(x0, y0, Math.Max(0, (int)MathF.Ceiling(hi.X) - x0), Math.Max(0, (int)MathF.Ceiling(hi.Y) - y0));
        return q.Clip >= 0 ? Intersect(b, _clips[q.Clip]) : b;
    }

    static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.W, b.X + b.W), y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, Math.Max(a.X + a.W, b.X + b.W) - x0, Math.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

    static long Area(PixelRect r) => (long)r.W * r.H;

    /// Adds a changed quad's pixels to the damage: into a rectangle it overlaps, or as a new one;
    /// past the few rectangles a frame keeps, the two whose union grows least become one.
    static void AddDamage(List<PixelRect> rects, in Quad q, QuadWriter owner)
    {
        var b = owner.Bounds(q);
        if (b.W == 0 || b.H == 0) return;
        for (var i = 0; i < rects.Count; i++)
            if (Area(Intersect(rects[i], b)) > 0) { rects[i] = Union(rects[i], b); return; }
        rects.Add(b);
        if (rects.Count <= MAX_DAMAGE_RECTS) return;
        int bi = 0, bj = 1;
        var best = long.MaxValue;
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var growth = Area(Union(rects[i], rects[j])) - Area(rects[i]) - Area(rects[j]);
                if (growth < best) { best = growth; bi = i; bj = j; }
            }
        rects[bi] = Union(rects[bi], rects[bj]);
        rects.RemoveAt(bj);
    }

    /// How many quads this frame and `other` have in common from the first on, up to `max`.
    public int CommonPrefix(QuadWriter other, int max)
    {
        var n = Math.Min(max, Math.Min(Count, other.Count));
        var i = 0;
        while (i < n && Same(_quads[i], other._quads[i], other)) i++;
        return i;
    }

    /// Keeps a copy of the other frame's first `count` quads (and its clips).
    public void CopyFrom(QuadWriter other, int count)
    {
        _canvas = other._canvas;
        Clear();
        _clips.AddRange(other._clips);
        if (_quads.Length < count) _quads = new Quad[other._quads.Length];
        other._quads.AsSpan(0, count).CopyTo(_quads);
        Count = count;
    }

    /// Sends the quads from `first` up to `end` to raylib's batch; the canvas's top-left pixel is at
    /// (left, top) of a framebuffer `height` pixels high (clip rectangles are set in its terms).
    /// With `area`, only the quads that reach into it are sent, cut to it. Returns the number of
    /// texture changes, each of which ends a batch.
    public int Submit(int left, int top, int height, PixelRect? area = null, int first = 0, int end = int.MaxValue)
    {
        var switches = 0;
        var texture = uint.MaxValue;
        var clip = -2;
        for (var i = first; i < Math.Min(end, Count); i++)
        {
            ref readonly var q = ref _quads[i];
            if (area is { } a && Area(Intersect(Bounds(q), a)) == 0) continue;
            if (q.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                clip = q.Clip;
                PixelRect? cut = clip < 0 ? area : area is { } a2 ? Intersect(_clips[clip], a2) : _clips[clip];
                if (cut is not { } r) Rlgl.DisableScissorTest();
                else
                {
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
        Rlgl.DisableScissorTest();
        Rlgl.SetTexture(0);
        return switches;
    }
}
