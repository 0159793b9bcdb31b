using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// Shakes the board on a merge pass and buzzes the device when vibration and sound are on.
public class ShakeManager : MonoSingleton<ShakeManager>
{
    public float m_ShakeTime = 0.25f;
    public Vector3 m_ShakeValue;
    public Vector3 m_DefPos;

    protected override void Awake()
    {
        base.Awake();
        m_DefPos = Transform.LocalPosition;
    }

    /// Once per merge pass.
    public void Listen(GameEvents events) => events.OnMergePass += _ => DoShake();

    public void DoShake()
    {
        ScreenShake();
        PhoneShake();
    }

    void ScreenShake()
    {
        // a new shake replaces one still running, so offsets never pile up
        Transform.KillTweens();
        Transform.LocalPosition = m_DefPos;
        Transform.ShakePosition(m_ShakeTime, new Vector2(m_ShakeValue.X, m_ShakeValue.Y), 10, 90f)
            .OnComplete(_settle ??= Settle);
    }

    // made once: a shake comes with every merge pass
    Action? _settle;
    void Settle() => Transform.LocalPosition = m_DefPos;

    void PhoneShake()
    {
        var data = GameDataManager.Instance;
        if (!data.PhoneShake || !data.Audio) return;
        // a desktop has nothing to vibrate; the line is what remains of it
        Log.Info("shake");
    }
}
