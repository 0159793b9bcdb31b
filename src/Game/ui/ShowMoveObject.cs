using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.UI;

/// A child of a window that slides between its shown and hidden local positions.
public sealed class ShowMoveObject
{
    public SceneObject? m_Object;
    /// Local position when shown.
    public Vector3 m_StartValue;
    /// Local position when hidden.
    public Vector3 m_EndValue;
    public float m_Time;
    public float m_Delay;
}
