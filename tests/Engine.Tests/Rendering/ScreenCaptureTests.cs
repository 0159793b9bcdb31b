/*
 * Checks that a FrameImage survives being written as PNG and read back, and that a headless host
 * can hand over the frame it drew. Grabber waits in a routine for the end of a frame, then stores
 * the frame count with the captured image, so the test can compare both when it ran and what it
 * got.
 */
using System.Collections;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Rendering;

public class ScreenCaptureTests
{
    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_its_alpha()
    {
        // 3 x 2: distinct bytes everywhere, so a swapped row or channel shows; one clear pixel and
        // one half-clear pixel whose colour must survive straight
        var px = Enumerable.Range(0, 24).Select(i => (byte)(i * 10 + 1)).ToArray();
        // Pixels are four bytes with alpha last, so bytes 7 and 11 are the alphas of the second
        // and third pixels.
        px[7] = 0;
        px[11] = 128;
        var png = new FrameImage(3, 2, px).ToPng();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var back = FrameImage.FromPng(png);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(0, back.Rgba[7]);
        // Bytes 4 to 7 belong to the clear pixel, of which only the alpha has to survive.
        Assert.Equal(px.Where((_, i) => i < 4 || i >= 8), back.Rgba.Where((_, i) => i < 4 || i >= 8));
    }

    [Fact]
    public void Pixels_that_do_not_fit_the_size_and_files_that_are_no_image_are_refused()
    {
        // A 2 x 2 image needs exactly 16 bytes.
        Assert.Throws<ArgumentException>(() => new FrameImage(2, 2, new byte[17]));
        Assert.Throws<InvalidDataException>(() => FrameImage.FromPng("not a picture"u8));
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
        // The routine resumes at the end of this step, giving one shot.
        host.Step();

        var (frame, image) = Assert.Single(g.Shots);
        Assert.Equal(host.Clock.FrameCount, frame);
        Assert.NotNull(image);
        Assert.Equal((host.Scene.Screen.Width, host.Scene.Screen.Height), (image!.Width, image.Height));
        var back = FrameImage.FromPng(image.ToPng());
        Assert.Equal((image.Width, image.Height), (back.Width, back.Height));
        Assert.Equal(image.Rgba, back.Rgba);
    }

    [Fact]
    public void Nothing_to_capture_before_the_first_drawn_frame()
    {
        Assert.Null(new NullRenderer().CaptureFrame());
    }
}
