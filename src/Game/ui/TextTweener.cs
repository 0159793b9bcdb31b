/*
 * Steps a scale value up and down between two limits, once per frame while m_Play is set. Show
 * restarts the timers and activates the object; Update then waits out the delay and pulses until
 * the time is used up. Stop and Play pause and resume without resetting anything.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.UI;

/// A pulsing scale for hints and banners, stepped per frame.
public class TextTweener : Behaviour
{
    public SceneObject? m_Object;
    public float m_MinValue = 1f;
    public float m_MaxValue = 1f;
    public float m_ChangeValue = 1f;
    public float m_Value = 1f;
    public bool m_Play;
    public float m_Time = -1f;
    public float m_Delay;
    public float m_Timer;
    public float m_DelayTimer;
    public bool m_PlayState = true;

    public void Init()
    {
        m_Play = false;
        Hide();
    }

    public void Show(float time, float delay)
    {
        m_Timer = 0f;
        m_DelayTimer = 0f;
        m_Value = 1f;
        m_Time = time;
        m_Delay = delay;
        m_Play = true;
        SceneObject.SetActive(true);
    }

    public void Stop() => m_Play = false;
    public void Play() => m_Play = true;
    public void Hide() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (!m_Play) return;
        // A delay of 0 starts at once, and a time of -1 pulses without end.
        m_PlayState = (m_Delay == 0f || m_DelayTimer >= m_Delay) && (m_Time == -1f || m_Timer < m_Time);
        m_DelayTimer += Time.deltaTime;
        if (!m_PlayState) return;
        m_Timer += Time.deltaTime;
        Animation();
        if (m_Time != -1f && m_Timer >= m_Time) SetScale(m_Value);
    }

    void Animation()
    {
        // The limit is tested before the step, so the scale can overshoot: with limits 1 and 2 and
        // step 0.5 it shows 1, 1.5, 2, 2.5, then turns back to 2.
        if (m_Value > m_MaxValue) m_ChangeValue = -MathF.Abs(m_ChangeValue);
        else if (m_Value < m_MinValue) m_ChangeValue = MathF.Abs(m_ChangeValue);
        SetScale(m_Value);
        m_Value += m_ChangeValue;
    }

    void SetScale(float v)
    {
        if (m_Object != null) m_Object.Transform.LocalScale = new Vector3(v, v, v);
    }
}
