/*
 * Alternates between a timed wait and a swing, both stepped from Update while m_Play is set. Play
 * begins with the wait, m_PlayState marks the swinging phase, and the end of a swing leads back to
 * the wait until Stop. Disabling the object also runs Stop, which clears m_Play.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;

namespace Quillbrook.UI;

/// Wobbles the red buy-hint marker: still for a while, then two swings to either side.
public class RedHit : Behaviour
{
    public bool m_Play;
    public bool m_PlayState;
    public float m_Angle;
    public float m_MaxAnagel = 30f;
    public float m_MinAngle = -30f;
    public float m_ChangeValue = 3f;
    public float m_Timer;
    public float m_WaitingTime = 5f;
    public int m_Count;
    public int m_Times = 2;

    public void Play()
    {
        Transform.LocalRotation = 0f;
        m_Timer = 0f;
        m_Count = 0;
        m_Play = true;
        m_PlayState = false;
    }

    public void Stop()
    {
        Transform.LocalRotation = 0f;
        m_Timer = 0f;
        m_Count = 0;
        m_Play = false;
        m_PlayState = false;
        Transform.KillTweens();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!m_Play) return;
        if (!m_PlayState)
        {
            m_Timer += Time.deltaTime;
            if (m_Timer >= m_WaitingTime)
            {
                m_PlayState = true;
                m_Timer = 0f;
            }
            return;
        }

        if (m_Angle >= m_MaxAnagel) { m_ChangeValue = -MathF.Abs(m_ChangeValue); m_Count++; }
        else if (m_Angle <= m_MinAngle) { m_ChangeValue = MathF.Abs(m_ChangeValue); m_Count++; }
        m_Angle += m_ChangeValue;
        // Each turn at a limit counts once, so two swings to either side make 2 * 2 = 4 turns.
        // From angle 0 with step 3, the fourth turn is at -30 and the phase ends at -3, the first
        // angle within one step of zero.
        if (m_Count == 2 * m_Times && MathF.Abs(m_Angle) <= MathF.Abs(m_ChangeValue))
        {
            m_Count = 0;
            m_PlayState = false;
            m_Timer = 0f;
        }
        Transform.LocalRotation = m_Angle;
    }
}
