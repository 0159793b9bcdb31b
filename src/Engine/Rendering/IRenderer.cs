namespace Quillbrook.Engine;

/// Measures text the way the drawing backend will draw it, so line breaks agree headless and on screen.
public interface IFontMetrics
{
    /// Width in design units of the text at the given font size.
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// Rough metrics for headless runs: half an em for Latin letters, a full em for wide (CJK) ones.
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var w = 0f;
        foreach (var ch in text) w += ch >= 0x2E80 ? 1f : ch == ' ' ? 0.32f : 0.58f;
        return w * fontSize * (bold ? 1.05f : 1f);
    }
}

/// Draws a frame's draw list. The headless host uses one that draws nothing.
public interface IRenderer
{
    IFontMetrics Fonts { get; }
    void Render(Scene scene, DrawList list);
}

/// Draws nothing; a capture gives a plain picture of the window's size.
public sealed class NullRenderer : IRenderer, IScreenCapture
{
    static readonly Color Blank = Color.FromBytes(0x20, 0x20, 0x28);
    int _width, _height;

    public IFontMetrics Fonts => ApproximateFontMetrics.Instance;

    public void Render(Scene scene, DrawList list)
    {
        _width = scene.Screen.Width;
        _height = scene.Screen.Height;
    }

    public FrameImage? CaptureFrame() => _width > 0 ? FrameImage.Filled(_width, _height, Blank) : null;
}
