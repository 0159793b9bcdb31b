/*
 * Holds a finished picture as tightly packed RGBA bytes and converts it to and from encoded image
 * files through Skia. The filled, decoded and directly built frames all pass through the one
 * constructor, which checks that the byte count fits the size. Encoding and decoding both use
 * straight alpha, so colours are not multiplied by alpha on the way.
 */
using SkiaSharp;

namespace Quillbrook.Engine;

/// A finished frame as 8-bit RGBA pixels, top row first.
public sealed class FrameImage
{
    public int Width { get; }
    public int Height { get; }
    /// Width * Height * 4 bytes, rows from the top of the window down.
    public byte[] Rgba { get; }

    /// <summary>
    /// Keeps the given array without copying it, so later writes by the caller show in the frame.
    /// </summary>
    public FrameImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        // Compared as long because int would wrap: 32768 x 32768 x 4 is 2^32, which becomes 0 and
        // would let an empty array pass.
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

    /// <summary>
    /// Clamps first, since a value above 1 would not fit a byte; 0.5 gives 127.5, which rounds to
    /// the even 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    /// The pixels as a PNG file, encoded by Skia.
    public byte[] ToPng()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(Rgba);
        using var image = SKImage.FromPixels(info, data, Width * 4) ?? throw new InvalidOperationException("the pixels could not be wrapped for encoding");
        using var png = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("the PNG encoder failed");
        return png.ToArray();
    }

    /// Reads an image file Skia can decode (PNG among others) into straight-alpha RGBA pixels.
    public static FrameImage FromPng(ReadOnlySpan<byte> file)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not an image file Skia can read");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        unsafe
        {
            // Pinned so the garbage collector cannot move the array while Skia writes through the
            // pointer.
            fixed (byte* p = rgba)
            {
                var result = codec.GetPixels(info, (nint)p);
                // A file cut short still yields a frame; other failures throw.
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"the image could not be decoded: {result}");
            }
        }
        return new FrameImage(info.Width, info.Height, rgba);
    }

    public static FrameImage ReadPng(string path) => FromPng(File.ReadAllBytes(path));

    public override string ToString() => $"FrameImage {Width}x{Height}";
}
