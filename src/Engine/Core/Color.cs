namespace Quillbrook.Engine;

/// Linear RGBA colour with components in 0..1.
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);

    /// From 8-bit channels, as colours are usually written down.
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// An HTML colour: RGB, RGBA, RRGGBB or RRGGBBAA hex digits, with or without one leading '#';
    /// anything else is opaque white.
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan();
        if (s.StartsWith("#")) s = s[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return White;
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return White;
        var v = uint.Parse(s, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);
        // short forms repeat each digit: #F80 is #FF8800
        if (s.Length <= 4)
        {
            var n = s.Length;
            uint wide = 0;
            for (var i = n - 1; i >= 0; i--) wide = (wide << 8) | (((v >> (4 * i)) & 0xF) * 0x11);
            v = wide;
        }
        if (s.Length is 3 or 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// This colour moved towards black by k (0..1); alpha kept.
    public readonly Color Darker(float k) => new(r * (1 - k), g * (1 - k), b * (1 - k), a);

    /// This colour moved towards white by k (0..1); alpha kept.
    public readonly Color Lighter(float k) => new(r + (1 - r) * k, g + (1 - g) * k, b + (1 - b) * k, a);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(x, y, t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
