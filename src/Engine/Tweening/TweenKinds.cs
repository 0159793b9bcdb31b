using System.Numerics;
using Quillbrook.Engine.UI;

namespace Quillbrook.Engine.Tweening;

enum VectorChannel { Position, LocalPosition, AnchoredPosition, Scale }

[Flags]
enum Axes : byte { X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }

enum FloatChannel { Rotation, GraphicAlpha, GroupAlpha, Fill }

static class Channels
{
    public static Vector3 Read(Transform t, VectorChannel channel) => channel switch
    {
        VectorChannel.Position => t.Position,
        VectorChannel.LocalPosition => t.LocalPosition,
        VectorChannel.AnchoredPosition => new Vector3(t.AnchoredPosition, t.LocalPosition.Z),
        _ => t.LocalScale,
    };

    public static void Write(Transform t, VectorChannel channel, Vector3 v)
    {
        switch (channel)
        {
            case VectorChannel.Position: t.Position = v; break;
            case VectorChannel.LocalPosition: t.LocalPosition = v; break;
            case VectorChannel.AnchoredPosition: t.AnchoredPosition = new Vector2(v.X, v.Y); break;
            default: t.LocalScale = v; break;
        }
    }

    // written as a blend of both ends so 0 and 1 give the ends exactly, not a rounding away from them
    public static float Blend(float from, float to, float e, long loop) =>
        from * (1f - e) + to * e + (loop != 0 ? (to - from) * loop : 0f);

    /// The larger of a scale's x and y, as a size: what a picture under it is drawn at.
    public static float Largest(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    public static Vector3 Blend(Vector3 from, Vector3 to, float e, long loop) =>
        from * (1f - e) + to * e + (loop != 0 ? (to - from) * loop : Vector3.Zero);
}

/// Position, local position, anchored position or scale of a transform, on some or all axes.
sealed class VectorTween : Tween
{
    Transform _t;
    VectorChannel _channel;
    Axes _axes;
    Vector3 _to;
    Vector3 _from;

    internal VectorTween(Transform t, VectorChannel channel, Vector3 to, Axes axes, float duration) : base(duration, t)
    {
        _t = t; _channel = channel; _to = to; _axes = axes;
    }

    internal VectorTween Reuse(Transform t, VectorChannel channel, Vector3 to, Axes axes, float duration)
    {
        Reset(duration, t);
        _t = t; _channel = channel; _to = to; _axes = axes; _from = default;
        return this;
    }

    internal void Spare() { Forget(); _t = null!; }

    private protected override void Capture() => _from = Channels.Read(_t, _channel);

    private protected override void Apply(float eased, long loop)
    {
        var v = Channels.Blend(_from, _to, eased, loop);
        if (_axes != Axes.All)
        {
            // leave the other axes to whatever else moves them
            var now = Channels.Read(_t, _channel);
            if ((_axes & Axes.X) == 0) v.X = now.X;
            if ((_axes & Axes.Y) == 0) v.Y = now.Y;
            if ((_axes & Axes.Z) == 0) v.Z = now.Z;
        }
        Channels.Write(_t, _channel, v);
    }

    internal override bool ScaleReach(out Transform? transform, out float reach)
    {
        transform = _t;
        reach = 0f;
        if (_channel != VectorChannel.Scale) return false;
        // not started yet: it will start from the scale the transform has now
        var from = HasStarted ? _from : _t.LocalScale;
        var to = _to;
        var now = _t.LocalScale;
        if ((_axes & Axes.X) == 0) to.X = now.X;
        if ((_axes & Axes.Y) == 0) to.Y = now.Y;
        var (low, high) = Reach();
        var step = to - from;
        reach = MathF.Max(Channels.Largest(from + step * low), Channels.Largest(from + step * high));
        return true;
    }
}

/// Rotation of a transform, alpha of a graphic or group, or fill of an image.
sealed class FloatTween : Tween
{
    Component _c;
    FloatChannel _channel;
    float _to;
    float _from;

    internal FloatTween(Component c, FloatChannel channel, float to, float duration) : base(duration, c)
    {
        _c = c; _channel = channel; _to = to;
    }

    internal FloatTween Reuse(Component c, FloatChannel channel, float to, float duration)
    {
        Reset(duration, c);
        _c = c; _channel = channel; _to = to; _from = 0f;
        return this;
    }

    internal void Spare() { Forget(); _c = null!; }

    private protected override void Capture() => _from = _channel switch
    {
        FloatChannel.Rotation => ((Transform)_c).LocalRotation,
        FloatChannel.GraphicAlpha => ((Graphic)_c).Alpha,
        FloatChannel.GroupAlpha => ((CanvasGroup)_c).Alpha,
        _ => ((Image)_c).FillAmount,
    };

    private protected override void Apply(float eased, long loop)
    {
        var v = Channels.Blend(_from, _to, eased, loop);
        switch (_channel)
        {
            // rotation is kept literally: 0 to 720 turns twice
            case FloatChannel.Rotation: ((Transform)_c).LocalRotation = v; break;
            // overshooting eases must not push these outside what they mean
            case FloatChannel.GraphicAlpha: ((Graphic)_c).Alpha = Mathf.Clamp01(v); break;
            case FloatChannel.GroupAlpha: ((CanvasGroup)_c).Alpha = Mathf.Clamp01(v); break;
            default: ((Image)_c).FillAmount = Mathf.Clamp01(v); break;
        }
    }
}

sealed class ColorTween : Tween
{
    readonly Graphic _g;
    readonly Color _to;
    Color _from;

    internal ColorTween(Graphic g, Color to, float duration) : base(duration, g) { _g = g; _to = to; }

    private protected override void Capture() => _from = _g.Color;

    private protected override void Apply(float eased, long loop) =>
        _g.Color = new Color(
            Mathf.Clamp01(Channels.Blend(_from.r, _to.r, eased, loop)),
            Mathf.Clamp01(Channels.Blend(_from.g, _to.g, eased, loop)),
            Mathf.Clamp01(Channels.Blend(_from.b, _to.b, eased, loop)),
            Mathf.Clamp01(Channels.Blend(_from.a, _to.a, eased, loop)));
}

sealed class FloatValueTween(float from, float to, float duration, Action<float> setter) : Tween(duration, null)
{
    private protected override void Apply(float eased, long loop) => setter(Channels.Blend(from, to, eased, loop));
}

sealed class IntValueTween(int from, int to, float duration, Action<int> setter) : Tween(duration, null)
{
    private protected override void Apply(float eased, long loop) => setter(Mathf.RoundToInt(Channels.Blend(from, to, eased, loop)));
}

sealed class VectorValueTween(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) : Tween(duration, null)
{
    private protected override void Apply(float eased, long loop) => setter(Channels.Blend(from, to, eased, loop));
}

/// A kick away from the start value that swings back and forth, dying down to rest exactly at the start.
sealed class PunchTween : Tween
{
    readonly Transform _t;
    readonly VectorChannel _channel;
    readonly Vector3 _punch;
    readonly float _halfWaves;
    readonly float _elasticity;
    Vector3 _from;

    internal PunchTween(Transform t, VectorChannel channel, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration, t)
    {
        _t = t; _channel = channel; _punch = punch;
        _elasticity = Mathf.Clamp01(elasticity);
        // vibrato is swings per second; a punch always goes out and comes back at least once
        _halfWaves = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Duration));
        _ease = Ease.Linear;
    }

    private protected override void Capture() => _from = Channels.Read(_t, _channel);

    private protected override void Apply(float eased, long loop)
    {
        if (eased <= 0f || eased >= 1f) { Channels.Write(_t, _channel, _from); return; }
        var wave = MathF.Sin(eased * MathF.PI * _halfWaves);
        if (wave < 0f) wave *= _elasticity;
        Channels.Write(_t, _channel, _from + _punch * (wave * (1f - eased)));
    }

    internal override bool ScaleReach(out Transform? transform, out float reach)
    {
        transform = _t;
        reach = 0f;
        if (_channel != VectorChannel.Scale) return false;
        // how far out the swings get, and how far back past the start
        float outward = 0f, back = 0f;
        const int SAMPLES = 512;
        for (var k = 1; k < SAMPLES; k++)
        {
            var e = k / (float)SAMPLES;
            var w = MathF.Sin(e * MathF.PI * _halfWaves) * (1f - e);
            outward = MathF.Max(outward, w);
            back = MathF.Min(back, w * _elasticity);
        }
        var from = HasStarted ? _from : _t.LocalScale;
        reach = MathF.Max(Channels.Largest(from + _punch * outward), Channels.Largest(from + _punch * back));
        return true;
    }
}

/// Jitters the local position through random points that shrink towards the start, then stops
/// exactly on it. The points are drawn from the scene's random source when the shake starts.
sealed class ShakeTween : Tween
{
    readonly Transform _t;
    readonly Vector2 _strength;
    readonly int _segments;
    readonly float _randomness;
    Vector2[] _points = [];
    Vector3 _from;

    internal ShakeTween(Transform t, Vector2 strength, float duration, int vibrato, float randomness) : base(duration, t)
    {
        _t = t; _strength = strength;
        _randomness = Mathf.Clamp(randomness, 0f, 180f);
        // vibrato is direction changes per second
        _segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Duration));
        _ease = Ease.Linear;
    }

    private protected override void Capture()
    {
        _from = _t.LocalPosition;
        var random = Scene.CurrentOrNull?.Random ?? Random.Shared;
        var n = _segments;
        _points = new Vector2[n + 1];
        var angle = (float)random.NextDouble() * 360f;
        for (var k = 1; k < n; k++)
        {
            // each swing heads roughly back the way the last one came, within the randomness
            if (k > 1) angle += 180f + ((float)random.NextDouble() * 2f - 1f) * _randomness;
            var fade = (n - k) / (float)(n - 1);
            var rad = angle * Mathf.Deg2Rad;
            _points[k] = new Vector2(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y) * fade;
        }
    }

    private protected override void Apply(float eased, long loop)
    {
        if (eased <= 0f || eased >= 1f) { _t.LocalPosition = _from; return; }
        var at = eased * _segments;
        var i = Math.Min((int)at, _segments - 1);
        var p = Vector2.Lerp(_points[i], _points[i + 1], at - i);
        _t.LocalPosition = new Vector3(_from.X + p.X, _from.Y + p.Y, _from.Z);
    }
}

/// Waits, then calls back. Nothing is animated.
sealed class CallTween(float delay, Action callback) : Tween(delay, null)
{
    private protected override void Apply(float eased, long loop) { }
    private protected override void Finished() => Invoke(callback);
}
