using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The continue offer after a loss. For now it only counts down and lets the player decline; the
/// video and coin continues come with the continue window's own issue.
public class ContinuePanel : GameShow
{
    public Text? m_NumberText;
    public float m_WaitTime = 5f;
    public float m_Timer;
    public bool m_play;

    public override void Open(Action? callBack, float delay)
    {
        base.Open(callBack, delay);
        m_NumberText?.SceneObject.SetActive(true);
        m_Timer = m_WaitTime;
        m_play = true;
    }

    public override void Close(Action? callBack, float delay)
    {
        m_play = false;
        base.Close(callBack, delay);
    }

    protected override void Update()
    {
        if (!m_play || !GamePlayManager.Instance.Enabled) return;
        if (m_Timer > 0)
        {
            m_Timer -= Time.deltaTime;
            if (m_NumberText != null) m_NumberText.Value = System.Math.Max(0, (int)m_Timer).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        m_Timer = 0;
        m_play = false;
        GameManager.Instance.ContinueToGameOver();
    }

    public void OnclickNoThanks()
    {
        if (Tweener) return;
        m_play = false;
        GameManager.Instance.ContinueToGameOver();
    }
}
