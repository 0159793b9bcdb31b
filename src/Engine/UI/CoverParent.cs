using System.Numerics;

namespace Quillbrook.Engine.UI;

/// Keeps a picture's shape and scales it evenly to cover its parent's rectangle, so a full-screen
/// backdrop fills a taller canvas without its round things turning oval (the sides run off instead).
public sealed class CoverParent : Behaviour
{
    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        var own = Transform.SizeDelta;
        if (parent == null || own.X <= 0 || own.Y <= 0) return;
        var ps = parent.Size;
        var k = MathF.Max(ps.X / own.X, ps.Y / own.Y);
        if (!float.IsFinite(k) || k <= 0) return;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
