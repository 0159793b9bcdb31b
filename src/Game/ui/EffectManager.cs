using System.Collections;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.Particles;

namespace Quillbrook;

/// Merge sparks tinted by the merged value, the fireworks of a new best, the hearts of a continue.
public class EffectManager : MonoSingleton<EffectManager>
{
    public Transform? m_EffectRoot;
    public SceneObject? m_Effect;
    public SceneObject? m_FireEffect;
    public SceneObject? m_Heart;
    /// Spark colour by skin and value, from the skin sheet; a skin without a table sparks white.
    public Dictionary<SkinType, Dictionary<int, string>> skinEffectColor = SkinDataJson.EffectColours(SkinDataJson.ReadOrNone());

    /// Sparks on each merge centre, fireworks on a new best.
    public void Listen(GameEvents events)
    {
        events.OnCombined += e => PlayEffect(e.Position, e.Value);
        events.OnNewBest += () => PlayFireworksDisplay(null);
    }

    public void PlayEffect(Vector3 position, int num)
    {
        if (num < 2 || num > GameConstant.BrickMaxValue) return;
        if (m_Effect == null || m_Effect.Transform.ChildCount == 0) return;
        var particles = m_Effect.Transform.GetChild(0).GetComponent<ParticleEmitter>();
        if (particles == null) return;

        var color = Color.White;
        if (skinEffectColor.TryGetValue(GameDataManager.Instance.UseSkinType, out var table))
            color = tool.HexcolorTofloat(table.TryGetValue(num, out var hex) ? hex : "");
        // set on the template, so the copy starts with it
        particles.StartColor = color;
        particles.EndColor = color.WithAlpha(0f);

        var copy = Component.Instantiate(m_Effect, m_EffectRoot);
        copy.SetActive(true);
        copy.Transform.LocalPosition = position;
        copy.Transform.ScaleTo(copy.Transform.LocalScale, 2f).OnComplete(copy.Destroy);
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
