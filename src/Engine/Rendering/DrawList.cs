using System.Numerics;
using Quillbrook.Engine.UI;

namespace Quillbrook.Engine;

/// One thing to draw: a graphic, the matrix from its rectangle's space (origin at the pivot) to the
/// canvas, the alpha of the groups above it, and its clip rectangle (-1 for none).
public struct DrawItem
{
    public Graphic Graphic;
    public Matrix3x2 World;
    public float Alpha;
    public int Clip;
    /// Whether the pointer may hit it (groups above can switch that off).
    public bool Raycastable;
}

/// The frame's drawing order, rebuilt each frame without allocating once warm: every canvas is a
/// layer drawn in its sort order (ties keep hierarchy order), and inside a layer later siblings
/// draw on top. Pointer hits walk the same list backwards.
public sealed class DrawList
{
    struct Layer { public SceneObject Root; public int Order; public int Seq; }

    readonly List<Layer> _layers = new(32);
    public readonly List<DrawItem> Items = new(1024);
    /// Clip rectangles in canvas units: x, y of the lower-left corner, width, height.
    public readonly List<Vector4> Clips = new(8);

    static readonly Comparison<Layer> ByOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);

    public void Build(Scene scene)
    {
        Items.Clear(); Clips.Clear(); _layers.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r._activeSelf) continue;
            var c = CanvasOf(r);
            _layers.Add(new Layer { Root = r, Order = c is { IsActiveAndEnabled: true } ? c.SortOrder : 0, Seq = _layers.Count });
            FindNestedCanvases(r);
        }
        _layers.Sort(ByOrder);
        for (var i = 0; i < _layers.Count; i++)
        {
            var root = _layers[i].Root;
            var parent = root.Transform._parent;
            var alpha = 1f; var ray = true;
            for (var t = parent; t != null; t = t._parent)
                if (GroupOf(t.SceneObject) is { IsActiveAndEnabled: true } g) { alpha *= g.Alpha; ray &= g.BlocksRaycasts && g.Interactable; }
            var clip = parent == null ? -1 : InheritedClip(parent);
            Walk(root, parent?.WorldMatrix ?? Matrix3x2.Identity, alpha, ray, clip, true);
        }
    }

    void FindNestedCanvases(SceneObject o)
    {
        var ch = o.Transform._children;
        for (var i = 0; i < ch.Count; i++)
        {
            var c = ch[i].SceneObject;
            if (!c._activeSelf) continue;
            if (CanvasOf(c) is { IsActiveAndEnabled: true } cv)
                _layers.Add(new Layer { Root = c, Order = cv.SortOrder, Seq = _layers.Count });
            FindNestedCanvases(c);
        }
    }

    int InheritedClip(Transform from)
    {
        var clip = -1;
        // only the nearest masks matter for a nested layer; collect them outermost first
        for (var t = from; t != null; t = t._parent)
            if (MaskOf(t.SceneObject) is { IsActiveAndEnabled: true })
                clip = PushClip(t.WorldMatrix, t, clip);
        return clip;
    }

    void Walk(SceneObject o, Matrix3x2 parentWorld, float alpha, bool ray, int clip, bool isLayerRoot)
    {
        if (!o._activeSelf) return;
        if (!isLayerRoot && CanvasOf(o) is { IsActiveAndEnabled: true }) return;
        var t = o.Transform;
        var world = t.LocalMatrix * parentWorld;
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha *= g.Alpha;
                    ray &= g.BlocksRaycasts && g.Interactable;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    clip = PushClip(world, t, clip);
                    break;
            }
        }
        if (alpha <= 0f) return;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } gr)
                Items.Add(new DrawItem { Graphic = gr, World = world, Alpha = alpha, Clip = clip, Raycastable = ray && gr.RaycastTarget });
        var ch = t._children;
        for (var i = 0; i < ch.Count; i++) Walk(ch[i].SceneObject, world, alpha, ray, clip, false);
    }

    // GetComponent of these sealed types without the generic lookup, at every object of every walk
    static Canvas? CanvasOf(SceneObject o)
    {
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++) if (comps[i] is Canvas c) return c;
        return null;
    }

    static CanvasGroup? GroupOf(SceneObject o)
    {
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++) if (comps[i] is CanvasGroup g) return g;
        return null;
    }

    static RectMask? MaskOf(SceneObject o)
    {
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++) if (comps[i] is RectMask m) return m;
        return null;
    }

    int PushClip(Matrix3x2 world, Transform t, int outer)
    {
        var size = t.Size;
        var lo = new Vector2(-t.Pivot.X * size.X, -t.Pivot.Y * size.Y);
        var hi = lo + size;
        var a = Vector2.Transform(lo, world);
        var b = Vector2.Transform(hi, world);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        if (outer >= 0)
        {
            var o = Clips[outer];
            min = Vector2.Max(min, new Vector2(o.X, o.Y));
            max = Vector2.Min(max, new Vector2(o.X + o.Z, o.Y + o.W));
            max = Vector2.Max(max, min);
        }
        Clips.Add(new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y));
        return Clips.Count - 1;
    }

    /// The rectangle of an item in its own space: lower-left corner and size.
    public static (Vector2 min, Vector2 size) LocalRect(Transform t)
    {
        var size = t.Size;
        return (new Vector2(-t.Pivot.X * size.X, -t.Pivot.Y * size.Y), size);
    }

    /// The topmost pointer-catching item under a canvas point, or -1.
    public int HitTest(Vector2 canvasPoint)
    {
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            if (!it.Raycastable) continue;
            if (it.Clip >= 0)
            {
                var c = Clips[it.Clip];
                if (canvasPoint.X < c.X || canvasPoint.Y < c.Y || canvasPoint.X > c.X + c.Z || canvasPoint.Y > c.Y + c.W) continue;
            }
            if (!Matrix3x2.Invert(it.World, out var inv)) continue;
            var p = Vector2.Transform(canvasPoint, inv);
            var (min, size) = LocalRect(it.Graphic.Transform);
            if (p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y) return i;
        }
        return -1;
    }
}
