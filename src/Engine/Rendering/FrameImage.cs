namespace Quillbrook.Engine;

/// A finished frame as 8-bit RGBA pixels, top row first.
public sealed class FrameImage
{
    public int Width { get; }
    public int Height { get; }
    /// Width * Height * 4 bytes, rows from the top of the window down.
    public byte[] Rgba { get; }

    public FrameImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"expected {(long)width * height * 4} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        Width = width; Height = height; Rgba = rgba;
    }

    /// One colour all over, for hosts that draw nothing.
    public static FrameImage Filled(int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new FrameImage(width, height, px);
    }

    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, Rgba);

    public override string ToString() => $"FrameImage {Width}x{Height}";
}
