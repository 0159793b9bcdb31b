using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Rendering;

public class ScreenCaptureTests
{
    /// Reads a PNG back chunk by chunk, checking every CRC, and inflates the pixel rows.
    static (int W, int H, byte ColourType, byte[] Rows, List<string> Chunks) ReadPng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<string>();
        var idat = new MemoryStream();
        int w = 0, h = 0; byte type = 0;
        var at = 8;
        while (at < png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var name = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            Assert.Equal(PngEncoder.Crc(0xFFFFFFFFu, png.AsSpan(at + 4, 4 + len)) ^ 0xFFFFFFFFu, crc);
            chunks.Add(name);
            if (name == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                type = data[9];
            }
            if (name == "IDAT") idat.Write(data);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        return (w, h, type, rows.ToArray(), chunks);
    }

    [Fact]
    public void Png_holds_the_pixels_row_by_row_with_valid_chunks()
    {
        // 3 x 2: distinct bytes everywhere, so a swapped row or channel shows
        var px = Enumerable.Range(0, 24).Select(i => (byte)(i * 10 + 1)).ToArray();
        var (w, h, type, rows, chunks) = ReadPng(PngEncoder.Encode(3, 2, px));

        Assert.Equal((3, 2, (byte)6), (w, h, type));
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks);
        var expected = new byte[] { 0 }.Concat(px[..12]).Concat(new byte[] { 0 }).Concat(px[12..]).ToArray();
        Assert.Equal(expected, rows);
    }

    [Fact]
    public void Pixels_that_do_not_fit_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
        Assert.Throws<ArgumentException>(() => new FrameImage(2, 2, new byte[17]));
    }

    sealed class Grabber : Behaviour
    {
        public readonly List<(int Frame, FrameImage? Image)> Shots = new();

        public IEnumerator GrabAtEnd()
        {
            yield return Wait.EndOfFrame;
            Shots.Add((Time.frameCount, Scene.Current.ScreenCapture?.CaptureFrame()));
        }
    }

    [Fact]
    public void Headless_frames_can_be_captured_at_the_end_of_the_frame_at_window_size()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Loop.Renderer, host.Scene.ScreenCapture);
        var g = new SceneObject("grabber").AddComponent<Grabber>();
        host.Step();
        g.StartRoutine(g.GrabAtEnd());
        host.Step();

        var (frame, image) = Assert.Single(g.Shots);
        Assert.Equal(host.Clock.FrameCount, frame);
        Assert.NotNull(image);
        Assert.Equal((host.Scene.Screen.Width, host.Scene.Screen.Height), (image!.Width, image.Height));
        var (w, h, _, rows, _) = ReadPng(image.ToPng());
        Assert.Equal((image.Width, image.Height), (w, h));
        Assert.Equal(image.Height * (image.Width * 4 + 1), rows.Length);
    }

    [Fact]
    public void Nothing_to_capture_before_the_first_drawn_frame()
    {
        Assert.Null(new NullRenderer().CaptureFrame());
    }
}
