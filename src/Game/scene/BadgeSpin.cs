/*
 * Restarts a 0.4-second pop and an endless turn, six seconds a round, whenever the badge is
 * enabled.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;

namespace Quillbrook.Authoring;

/// The new-best star pops in and keeps turning slowly.
public class BadgeSpin : Behaviour
{
    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(0.2f);
        Transform.LocalRotation = 0;
        Transform.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack);
        Transform.RotateTo(360f, 6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>
    /// The turn loops forever, so it has to be stopped here.
    /// </summary>
    protected override void OnDisable() => Transform.KillTweens();
}
