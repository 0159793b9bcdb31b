using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Authoring;

/// Keeps a row of buttons centred on its own node whichever of them are showing. Each slot is
/// one place in the row and holds the buttons that take turns there (sound on, sound off); a
/// slot with none of them showing gives up its place.
public sealed class CentredRow : Behaviour
{
    public float m_Spacing = 100f;
    public List<SceneObject[]> m_Slots = new();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var shown = 0;
        foreach (var slot in m_Slots) if (Showing(slot)) shown++;
        var x = -(shown - 1) * 0.5f * m_Spacing;
        foreach (var slot in m_Slots)
        {
            if (!Showing(slot)) continue;
            foreach (var o in slot)
            {
                var p = o.Transform.LocalPosition;
                o.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
            }
            x += m_Spacing;
        }
    }

    static bool Showing(SceneObject[] slot)
    {
        foreach (var o in slot) if (o.ActiveSelf) return true;
        return false;
    }
}
