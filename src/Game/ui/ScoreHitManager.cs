using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook;

/// Spawns the floating score labels.
public class ScoreHitManager : MonoSingleton<ScoreHitManager>
{
    public SceneObject? m_ScoreHit;

    /// A label for every growth, outside level mode.
    public void Listen(GameEvents events) => events.OnGrew += e =>
    {
        if (GameDataManager.Instance.GameMode != 2) ShowScore(e.Score, e.Position);
    };

    public void ShowScore(int score, Vector3 position)
    {
        if (m_ScoreHit == null) return;
        var copy = Component.Instantiate(m_ScoreHit, Transform);
        copy.SetActive(true);
        copy.GetComponent<ScoreTweener>()?.Show(score, position);
    }
}
