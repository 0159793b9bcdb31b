using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// Spawns the floating score labels. Labels of one chain arrive a few frames apart at nearby
/// bricks; each new one starts clear of those still rising, so "+16" and "+128" never run into
/// one another. Finished labels go back to a pool.
public class ScoreHitManager : MonoSingleton<ScoreHitManager>
{
    public SceneObject? m_ScoreHit;

    /// Height of one label's line, and how far a label starts above its brick's centre.
    public const float LabelStep = 46f, Lift = 34f;

    readonly List<ScoreTweener> _live = new();
    readonly List<ScoreTweener> _free = new();
    Action<ScoreTweener>? _recycle;

    /// A label for every growth, outside level mode.
    public void Listen(GameEvents events) => events.OnGrew += e =>
    {
        if (GameDataManager.Instance.GameMode != 2) ShowScore(e.Score, e.Position);
    };

    /// Labels made ahead, during the loading window: as many as a long chain shows at once.
    public const int ReadyLabels = 8;

    // the first scores of a run must not pay for copying the template
    protected override void Start()
    {
        while (_free.Count + _live.Count < ReadyLabels && NewLabel() is { } label)
        {
            label.SceneObject.SetActive(false);
            _free.Add(label);
        }
    }

    ScoreTweener? NewLabel()
    {
        if (m_ScoreHit == null) return null;
        var label = Component.Instantiate(m_ScoreHit, Transform).GetComponent<ScoreTweener>();
        if (label != null) label.Finished = _recycle ??= Recycle;
        return label;
    }

    /// Labels rising right now.
    public int LiveCount => _live.Count;

    public void ShowScore(int score, Vector3 position)
    {
        if (m_ScoreHit == null) return;
        ScoreTweener? label;
        if (_free.Count > 0)
        {
            label = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            label = NewLabel();
            if (label == null) return;
        }
        label.SceneObject.SetActive(true);
        label.Show(score, Stagger(position, Digits(score)));
        _live.Add(label);
    }

    /// The start of a label: a little above the brick, then moved up past any rising label it
    /// would overlap.
    Vector3 Stagger(Vector3 position, int digits)
    {
        var at = position + new Vector3(0, Lift, 0);
        var half = HalfWidth(digits);
        for (var pass = 0; pass < 8; pass++)
        {
            var moved = false;
            for (var i = 0; i < _live.Count; i++)
            {
                var other = _live[i].CurrentPosition - new Vector3(0, 280, 0);
                var otherHalf = HalfWidth(_live[i].m_Score?.Value.Length - 1 ?? 3);
                if (MathF.Abs(other.X - at.X) >= half + otherHalf || MathF.Abs(other.Y - at.Y) >= LabelStep) continue;
                at.Y = other.Y + LabelStep;
                moved = true;
            }
            if (!moved) break;
        }
        return at;
    }

    static float HalfWidth(int digits) => (digits + 1) * 12f;

    static int Digits(int n) => n < 10 ? 1 : n < 100 ? 2 : n < 1000 ? 3 : n < 10000 ? 4 : 5;

    void Recycle(ScoreTweener label)
    {
        _live.Remove(label);
        label.SceneObject.SetActive(false);
        _free.Add(label);
    }
}
