using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;

namespace Quillbrook.Authoring;

/// A gentle bob and shine on the board coin while it is shown.
public class CoinBob : Behaviour, IScaleReach
{
    const float LARGEST = 1.12f;

    public float LargestScale => LARGEST;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        Transform.ScaleTo(new Vector3(LARGEST, LARGEST, 1f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Transform.KillTweens();
}
