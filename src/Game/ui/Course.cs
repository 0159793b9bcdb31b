using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook;

/// The tutorial overlay: a pulsing finger over the column to shoot. The explanation pages of the
/// level tutorials come with the tutorial's own issue.
public class Course : GameShow
{
    public SceneObject? m_Finger;
    public float m_MinValue = 0.9f;
    public float m_MaxValue = 1.1f;
    public float m_ChangeValue = 0.01f;
    public float m_Value = 1f;
    public bool m_Play;

    public override void Init()
    {
        base.Init();
        m_Play = false;
    }

    public void Play()
    {
        if (m_Play) return;
        Open(null, 0);
        m_Finger?.SetActive(true);
        m_Play = true;
    }

    public void Stop()
    {
        Close(null, 0);
        m_Play = false;
    }

    public void ShowResult(int id)
    {
        if (!m_Play) Open(null, 0);
    }

    public void ShowLevelOneCourse() => Play();

    protected override void Update()
    {
        if (!m_Play || m_Finger == null) return;
        if (m_Value > m_MaxValue) m_ChangeValue = -System.Math.Abs(m_ChangeValue);
        else if (m_Value < m_MinValue) m_ChangeValue = System.Math.Abs(m_ChangeValue);
        m_Finger.Transform.LocalScale = new Vector3(m_Value);
        m_Value += m_ChangeValue;
    }
}
