using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook.UI;

/// A floating "+n" that rises from a merge and goes.
public class ScoreTweener : Behaviour
{
    public Text? m_Score;
    public float m_time = 1f;
    public Vector3 m_Offset;

    /// Told when the rise is over; the pool of labels takes the label back. With none set the
    /// label is destroyed.
    public Action<ScoreTweener>? Finished;

    // each label keeps the texts it has shown, so a reused label makes no new string for a score
    // it showed before (one per label, since scenes run side by side in tests)
    readonly Dictionary<int, string> _texts = new();
    Vector3 _textHome;
    bool _homeKnown;
    Action? _done;

    /// Where the label is now, in its parent's space: it rises as its text object moves.
    public Vector3 CurrentPosition => Transform.LocalPosition + (m_Score != null ? m_Score.Transform.LocalPosition - _textHome : Vector3.Zero);

    public void Show(int n, Vector3 position)
    {
        if (m_Score != null)
        {
            if (!_texts.TryGetValue(n, out var text))
                _texts[n] = text = "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_Score.Value = text;
            // a reused label starts where a new one would
            if (!_homeKnown) { _textHome = m_Score.Transform.LocalPosition; _homeKnown = true; }
            m_Score.Transform.LocalPosition = _textHome;
            m_Score.Alpha = 1f;
        }
        Transform.LocalPosition = position + new Vector3(0, 280, 0);
        Transform.LocalScale = Vector3.One;
        Tweener();
    }

    void Tweener()
    {
        var target = m_Score != null ? m_Score.Transform : Transform;
        target.LocalMoveTo(target.LocalPosition + m_Offset, m_time).OnComplete(_done ??= Done).SetRecyclable();
        m_Score?.FadeTo(0f, m_time).SetEase(Ease.InQuad).SetRecyclable();
    }

    void Done()
    {
        if (Finished != null) Finished(this);
        else SceneObject.Destroy();
    }
}
