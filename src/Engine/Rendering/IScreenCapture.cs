namespace Quillbrook.Engine;

/// Hands out the frame that was last drawn. Ask from a routine waiting for the end of the frame,
/// so the picture is the finished one. Null when nothing has been drawn yet.
public interface IScreenCapture
{
    FrameImage? CaptureFrame();
}
