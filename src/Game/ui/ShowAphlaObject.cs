using Quillbrook.Engine;

namespace Quillbrook.UI;

/// A child of a window whose images and texts fade; only the alpha of the two colours is used.
public sealed class ShowAphlaObject
{
    public SceneObject? m_Object;
    public Color m_StartColor = Color.White;
    public Color m_EndColor = Color.White;
    public float m_Time;
    public float m_Delay;
}
