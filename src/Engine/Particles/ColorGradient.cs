namespace Quillbrook.Engine.Particles;

/// Colours along 0..1, blended linearly between keys. Fixed once made, so emitters can share one.
public sealed class ColorGradient
{
    readonly float[] _times;
    readonly Color[] _colors;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => Mathf.Clamp01(k.time)).ToArray();
        _colors = sorted.Select(k => k.color).ToArray();
    }

    /// A two-key gradient from one colour to another.
    public static ColorGradient FromTo(Color start, Color end) => new((0f, start), (1f, end));

    public int KeyCount => _times.Length;

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        var last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        var i = 1;
        while (_times[i] < t) i++;
        var span = _times[i] - _times[i - 1];
        var k = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return Color.LerpUnclamped(_colors[i - 1], _colors[i], k);
    }
}
