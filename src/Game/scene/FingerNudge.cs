using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;

namespace Quillbrook.Authoring;

/// The tutorial marker over the middle column bounces to ask for the first shot.
public class FingerNudge : Behaviour
{
    /// How far it bounces: up by default, down for a hand that presses.
    public float Rise = 26f;
    Vector3 _home;
    bool _known;

    protected override void OnEnable()
    {
        if (!_known) { _home = Transform.LocalPosition; _known = true; }
        Transform.LocalPosition = _home;
        Transform.LocalMoveYTo(_home.Y + Rise, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Transform.KillTweens();
}
