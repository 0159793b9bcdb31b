using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.UI;

/// A child of a window that scales between its shown and hidden scale.
public sealed class ShowScaleObject
{
    public SceneObject? m_Object;
    public Vector3 m_StartScale;
    public Vector3 m_EndScale;
    public float m_Time;
    public float m_Delay;
}
