namespace Quillbrook.Engine.Tweening;

// placeholder until the tween engine lands
public sealed class TweenManager
{
    readonly GameClock _clock;
    public TweenManager(GameClock clock) => _clock = clock;
    internal void Update() { }
    internal void KillTargetsUnder(SceneObject root) { }
}
