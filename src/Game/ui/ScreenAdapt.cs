using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.UI;

/// Shrinks one object so its content fits a 1136-high design when the reference rectangle is
/// taller than 1140.
public sealed class ScreenAdapt : Behaviour
{
    public Transform? m_Parent;
    public Transform? m_Mine;

    protected override void Start()
    {
        if (m_Parent == null || m_Mine == null) return;
        var height = m_Parent.Size.Y;
        if (height > 1140f) m_Mine.LocalScale = new Vector3(1136f / height);
    }
}
