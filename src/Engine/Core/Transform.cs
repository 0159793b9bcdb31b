using System.Numerics;

namespace Quillbrook.Engine;

/// Position, scale and z rotation of a scene object, relative to its parent, plus the UI rectangle
/// (size, anchors, pivot) that widgets and windows lay out with. Units are design-canvas units,
/// y up; the canvas origin is its centre.
public sealed class Transform : Component
{
    internal Transform? _parent;
    internal List<Transform> _children = new();

    public Vector3 LocalPosition;
    public Vector3 LocalScale = Vector3.One;
    /// Rotation about z in degrees; kept as given, so 720 stays 720.
    public float LocalRotation;

    /// Size when both anchors coincide; otherwise added to the span between the anchors.
    public Vector2 SizeDelta;
    /// Anchors in the parent's rectangle (0..1); default the centre.
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// The point of this rectangle that sits on the position (0..1); default the centre.
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    /// The rectangle's size in its own units.
    public Vector2 Size
    {
        get
        {
            if (AnchorMin == AnchorMax || _parent == null) return SizeDelta;
            var ps = _parent.Size;
            return new Vector2(ps.X * (AnchorMax.X - AnchorMin.X), ps.Y * (AnchorMax.Y - AnchorMin.Y)) + SizeDelta;
        }
        set
        {
            if (AnchorMin == AnchorMax || _parent == null) { SizeDelta = value; return; }
            var ps = _parent.Size;
            SizeDelta = value - new Vector2(ps.X * (AnchorMax.X - AnchorMin.X), ps.Y * (AnchorMax.Y - AnchorMin.Y));
        }
    }

    /// Position relative to the anchor point in the parent's rectangle (the centre by default, where
    /// it equals the local position).
    public Vector2 AnchoredPosition
    {
        get { var o = AnchorOffset(); return new Vector2(LocalPosition.X - o.X, LocalPosition.Y - o.Y); }
        set { var o = AnchorOffset(); LocalPosition = new Vector3(value.X + o.X, value.Y + o.Y, LocalPosition.Z); }
    }

    Vector2 AnchorOffset()
    {
        if (_parent == null) return Vector2.Zero;
        var ps = _parent.Size;
        var pp = _parent.Pivot;
        // anchor reference point: the middle of the anchor span, measured from the parent's pivot
        var ax = (AnchorMin.X + AnchorMax.X) * 0.5f;
        var ay = (AnchorMin.Y + AnchorMax.Y) * 0.5f;
        return new Vector2((ax - pp.X) * ps.X, (ay - pp.Y) * ps.Y);
    }

    /// Sets size and anchors so the rectangle fills its parent with the given insets.
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// Sets the rectangle's size as a layout pass would: children anchored to an edge keep their
    /// distance from it, stretched ones grow with it, and so on down the tree.
    public void Resize(Vector2 size)
    {
        var before = Size;
        Size = size;
        var delta = Size - before;
        if (delta != Vector2.Zero) ChildrenFollow(delta);
    }

    void ChildrenFollow(Vector2 delta)
    {
        foreach (var c in _children)
        {
            // a child's pivot sits at a fixed fraction of its anchor span, so it moves with that
            // point of this rectangle, measured from this rectangle's pivot
            var at = c.AnchorMin + (c.AnchorMax - c.AnchorMin) * c.Pivot - Pivot;
            c.LocalPosition += new Vector3(at.X * delta.X, at.Y * delta.Y, 0);
            var grow = (c.AnchorMax - c.AnchorMin) * delta;
            if (grow != Vector2.Zero) c.ChildrenFollow(grow);
        }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y) *
        Matrix3x2.CreateRotation(LocalRotation * Mathf.Deg2Rad) *
        Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    public Matrix3x2 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// World position. Z is the sum of local z values, kept for ordering only.
    public Vector3 Position
    {
        get
        {
            if (_parent == null) return LocalPosition;
            var p = Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), _parent.WorldMatrix);
            return new Vector3(p, LocalPosition.Z + _parent.Position.Z);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - _parent.Position.Z);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var t = _parent; t != null; t = t._parent) s *= t.LocalScale;
            return s;
        }
    }

    public float Rotation
    {
        get { var r = LocalRotation; for (var t = _parent; t != null; t = t._parent) r += t.LocalRotation; return r; }
        set => LocalRotation = value - (_parent?.Rotation ?? 0);
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// Moves this object under a new parent (null: a root of the scene). With keepWorld the world
    /// position stays; otherwise the local values stay.
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        for (var t = parent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("cannot parent an object to its own descendant");
        var world = keepWorld ? Position : default;
        SceneObject.Reparent(parent?.SceneObject);
        if (keepWorld) Position = world;
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.Scene?.SetRootIndex(SceneObject, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Mathf.Clamp(index, 0, _parent._children.Count), this);
        SceneObject.Scene?.StructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// A descendant by a '/'-separated path of names.
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }
}
