using System.Numerics;
using Quillbrook.Engine.UI;

namespace Quillbrook.Engine.Tweening;

/// Tweens of transforms, graphics and groups. Each starts on the next tween step of the scene the
/// object lives in, reading its start value when it starts (after any delay).
public static class TweenExtensions
{
    // ---- transform ------------------------------------------------------------------------------

    /// World position.
    public static Tween MoveTo(this Transform t, Vector3 to, float duration) => Vector(t, VectorChannel.Position, to, Axes.All, duration);
    public static Tween MoveXTo(this Transform t, float x, float duration) => Vector(t, VectorChannel.Position, new Vector3(x, 0, 0), Axes.X, duration);
    public static Tween MoveYTo(this Transform t, float y, float duration) => Vector(t, VectorChannel.Position, new Vector3(0, y, 0), Axes.Y, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) => Vector(t, VectorChannel.LocalPosition, to, Axes.All, duration);
    public static Tween LocalMoveXTo(this Transform t, float x, float duration) => Vector(t, VectorChannel.LocalPosition, new Vector3(x, 0, 0), Axes.X, duration);
    public static Tween LocalMoveYTo(this Transform t, float y, float duration) => Vector(t, VectorChannel.LocalPosition, new Vector3(0, y, 0), Axes.Y, duration);

    /// Position relative to the anchors, as windows are laid out.
    public static Tween AnchoredMoveTo(this Transform t, Vector2 to, float duration) => Vector(t, VectorChannel.AnchoredPosition, new Vector3(to, 0), Axes.XY, duration);

    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) => Vector(t, VectorChannel.Scale, to, Axes.All, duration);
    public static Tween ScaleTo(this Transform t, float to, float duration) => Vector(t, VectorChannel.Scale, new Vector3(to), Axes.All, duration);

    /// Local rotation in degrees, taken literally: from 0 to 720 turns twice, from 350 to 10 turns back 340.
    public static Tween RotateTo(this Transform t, float degrees, float duration) => Float(t, FloatChannel.Rotation, degrees, duration);

    /// Kicks the scale by the punch and lets it swing back to where it was. Vibrato is swings per
    /// second; elasticity (0..1) is how far the swings go past the start.
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Run(t, new PunchTween(t, VectorChannel.Scale, punch, duration, vibrato, elasticity));

    /// Like PunchScale, on the local position.
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Run(t, new PunchTween(t, VectorChannel.LocalPosition, punch, duration, vibrato, elasticity));

    /// Shakes the local position in x and y, fading out and ending exactly where it started.
    /// Vibrato is direction changes per second; randomness (0..180 degrees) is how far each
    /// swing may turn away from straight back. Draws come from the scene's random source.
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        Run(t, new ShakeTween(t, new Vector2(strength), duration, vibrato, randomness));

    public static Tween ShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f) =>
        Run(t, new ShakeTween(t, strength, duration, vibrato, randomness));

    // ---- graphics ---------------------------------------------------------------------------------

    /// Alpha of an image or text.
    public static Tween FadeTo(this Graphic g, float alpha, float duration) => Float(g, FloatChannel.GraphicAlpha, alpha, duration);
    /// Alpha of everything under a group.
    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration) => Float(g, FloatChannel.GroupAlpha, alpha, duration);
    /// All four channels of a graphic's colour.
    public static Tween ColorTo(this Graphic g, Color to, float duration) => Run(g, new ColorTween(g, to, duration));
    public static Tween FillTo(this Image image, float amount, float duration) => Float(image, FloatChannel.Fill, amount, duration);

    // ---- ending ------------------------------------------------------------------------------------

    /// Kills the tweens of this component; see <see cref="TweenManager.Kill"/>.
    public static int KillTweens(this Component c, bool complete = false) => ManagerOf(c.SceneObject)?.Kill(c, complete) ?? 0;
    /// Kills the tweens of this object's transform and components.
    public static int KillTweens(this SceneObject o, bool complete = false) => ManagerOf(o)?.Kill(o, complete) ?? 0;

    static Tween Vector(Transform t, VectorChannel channel, Vector3 to, Axes axes, float duration) =>
        (ManagerOf(t.SceneObject) ?? Scene.Current.Tweens).Vector(t, channel, to, axes, duration);

    static Tween Float(Component c, FloatChannel channel, float to, float duration) =>
        (ManagerOf(c.SceneObject) ?? Scene.Current.Tweens).Float(c, channel, to, duration);

    static Tween Run(Component c, Tween tween)
    {
        (ManagerOf(c.SceneObject) ?? Scene.Current.Tweens).Add(tween);
        return tween;
    }

    static TweenManager? ManagerOf(SceneObject o) => (o.Scene ?? Scene.CurrentOrNull)?.Tweens;
}

/// Tweens of plain values and timers, and the current scene's tween controls.
public static class Tweens
{
    static TweenManager Manager => Scene.Current.Tweens;

    /// Runs a number from one value to another, handing each step to the setter.
    public static Tween Value(float from, float to, float duration, Action<float> setter) => Run(new FloatValueTween(from, to, duration, Need(setter)));
    /// Counts whole numbers (rounded) from one value to another.
    public static Tween Value(int from, int to, float duration, Action<int> setter) => Run(new IntValueTween(from, to, duration, Need(setter)));
    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) => Run(new VectorValueTween(from, to, duration, Need(setter)));

    /// Calls back after a delay; SetUnscaled makes it count real time.
    public static Tween DelayedCall(float seconds, Action callback) => Run(new CallTween(seconds, Need(callback)));

    public static int Kill(object? target, bool complete = false) => Manager.Kill(target, complete);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static bool IsTweening(object? target) => Manager.IsTweening(target);
    public static int Count => Manager.Count;

    static T Need<T>(T action) where T : Delegate => action ?? throw new ArgumentNullException(nameof(action));

    static Tween Run(Tween tween)
    {
        Manager.Add(tween);
        return tween;
    }
}
