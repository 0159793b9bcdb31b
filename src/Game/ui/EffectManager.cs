using System.Collections;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.Particles;
using Quillbrook.Authoring.Art;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// Merge sparks tinted by the merged value, the fireworks of a new best, the hearts of a continue.
public class EffectManager : MonoSingleton<EffectManager>
{
    public Transform? m_EffectRoot;
    public SceneObject? m_Effect;
    public SceneObject? m_FireEffect;
    public SceneObject? m_Heart;
    /// Spark colour by skin and value, from the skin sheet; a skin without a table sparks white.
    public Dictionary<SkinType, Dictionary<int, string>> skinEffectColor = SkinDataJson.EffectColours(SkinDataJson.ReadOrNone());

    /// How long a merge burst stays out before its copy goes back to the pool.
    public const float EffectLife = 2f;

    // copies of the merge effect: the ones out and when each goes back, and the ones ready to reuse
    readonly List<SceneObject> _free = new();
    readonly List<(SceneObject copy, float until)> _out = new();
    readonly Dictionary<SkinType, Color[]> _colours = new();

    /// Copies made ahead, during the loading window: a burst lives two seconds, and a quick chain
    /// or a few quick shots keep about this many out at once.
    public const int ReadyCopies = 8;

    // the first merges of a run must not pay for copying the template
    protected override void Start()
    {
        // and the spark colours of the skin in use
        SparkColour(GameDataManager.Instance.UseSkinType, 2);
        if (m_Effect == null) return;
        while (_free.Count + _out.Count < ReadyCopies)
        {
            var copy = Component.Instantiate(m_Effect, m_EffectRoot);
            copy.SetActive(false);
            _free.Add(copy);
        }
    }

    /// Sparks on each merge centre, fireworks on a new best.
    public void Listen(GameEvents events)
    {
        events.OnCombined += e => PlayEffect(e.Position, e.Value);
        events.OnNewBest += () => PlayFireworksDisplay(null);
    }

    /// The spark colour of a value in a skin: the skin sheet's table where it has one, else the
    /// colour of the brick itself, so every skin's sparks match what merged.
    public Color SparkColour(SkinType skin, int num)
    {
        if (!_colours.TryGetValue(skin, out var byStep))
        {
            byStep = new Color[14];
            var table = skinEffectColor.TryGetValue(skin, out var t) ? t : null;
            var bricks = SkinStyle.Of(skin).Bricks;
            for (var step = 1; step < byStep.Length; step++)
            {
                var value = 1 << step;
                byStep[step] = table != null && table.TryGetValue(value, out var hex)
                    ? tool.HexcolorTofloat(hex)
                    : bricks.Length == 0 ? Color.White : bricks[Math.Min(step - 1, bricks.Length - 1)];
            }
            _colours[skin] = byStep;
        }
        var i = System.Numerics.BitOperations.Log2((uint)num);
        return byStep[Math.Clamp(i, 1, byStep.Length - 1)];
    }

    public void PlayEffect(Vector3 position, int num)
    {
        if (num < 2 || num > GameConstant.BrickMaxValue) return;
        if (m_Effect == null || m_Effect.Transform.ChildCount == 0) return;
        var particles = m_Effect.Transform.GetChild(0).GetComponent<ParticleEmitter>();
        if (particles == null) return;

        var color = SparkColour(GameDataManager.Instance.UseSkinType, num);
        // set on the template, so a new copy starts with it; a reused one is given it below
        particles.StartColor = color;
        particles.EndColor = color.WithAlpha(0f);

        SceneObject copy;
        if (_free.Count > 0)
        {
            copy = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            var sparks = copy.Transform.GetChild(0).GetComponent<ParticleEmitter>();
            if (sparks != null) { sparks.StartColor = particles.StartColor; sparks.EndColor = particles.EndColor; }
        }
        else copy = Component.Instantiate(m_Effect, m_EffectRoot);
        copy.Transform.LocalPosition = position;
        copy.SetActive(true);
        _out.Add((copy, Time.time + EffectLife));
    }

    protected override void Update()
    {
        // a burst that has had its time goes back to the pool instead of being destroyed
        for (var i = _out.Count - 1; i >= 0; i--)
        {
            var (copy, until) = _out[i];
            if (copy.IsDestroyed) { _out.RemoveAt(i); continue; }
            if (Time.time < until) continue;
            copy.SetActive(false);
            _out.RemoveAt(i);
            _free.Add(copy);
        }
    }

    public void PlayFireworksDisplay(Action? call)
    {
        if (m_FireEffect == null) { call?.Invoke(); return; }
        m_FireEffect.SetActive(true);
        StartRoutine(Wait.After(3f, () =>
        {
            m_FireEffect.SetActive(false);
            call?.Invoke();
        }));
    }

    public void PlayHeartDisplay(Action? call)
    {
        if (m_Heart == null) { call?.Invoke(); return; }
        m_Heart.SetActive(true);
        var duration = m_Heart.GetComponentInChildren<ParticleEmitter>(true)?.Duration ?? 0f;
        StartRoutine(Wait.After(duration, () =>
        {
            m_Heart.SetActive(false);
            call?.Invoke();
        }));
    }
}
