using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;

namespace Quillbrook.UI;

/// Breathes its object's scale between 1 and MaxScale for as long as it is switched on.
public class ScaleTweener : Behaviour, IScaleReach
{
    public float MaxScale = 1.2f;
    public float time = 0.5f;

    public float LargestScale => MaxScale;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        Transform.ScaleTo(MaxScale, time).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Transform.KillTweens();
}
