using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook;

/// Spawns the floating score labels.
public class ScoreHitManager : MonoSingleton<ScoreHitManager>
{
    public SceneObject? m_ScoreHit;

    public void ShowScore(int score, Vector3 position)
    {
        if (m_ScoreHit == null) return;
        var copy = Component.Instantiate(m_ScoreHit, Transform);
        copy.SetActive(true);
        copy.GetComponent<ScoreTweener>()?.Show(score, position);
    }
}
