using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// A floating "+n" that rises from a merge and goes.
public class ScoreTweener : Behaviour
{
    public Text? m_Score;
    public float m_time = 1f;
    public Vector3 m_Offset;

    public void Show(int n, Vector3 position)
    {
        if (m_Score != null) m_Score.Value = "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Transform.LocalPosition = position + new Vector3(0, 280, 0);
        Transform.LocalScale = Vector3.One;
        Tweener();
    }

    void Tweener()
    {
        var target = m_Score != null ? m_Score.Transform : Transform;
        target.LocalMoveTo(target.LocalPosition + m_Offset, m_time).OnComplete(SceneObject.Destroy);
        m_Score?.FadeTo(0f, m_time).SetEase(Ease.InQuad);
    }
}
