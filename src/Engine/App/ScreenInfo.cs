using System.Numerics;

namespace Quillbrook.Engine;

/// The window in real pixels and the design canvas fitted into it (scaled to fit, centred,
/// the rest letterboxed).
public sealed class ScreenInfo
{
    public float DesignWidth { get; } = 720;
    public float DesignHeight { get; } = 1280;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public float Dpi { get; set; } = 96;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// Real pixels per design unit.
    public float CanvasScale => MathF.Min(Width / DesignWidth, Height / DesignHeight);

    /// The canvas inside the window, in pixels: x, y of the top-left corner, width, height.
    public (float x, float y, float w, float h) Viewport
    {
        get
        {
            var s = CanvasScale;
            var w = DesignWidth * s; var h = DesignHeight * s;
            return ((Width - w) * 0.5f, (Height - h) * 0.5f, w, h);
        }
    }

    /// Window pixel (origin top-left, y down) to canvas units (origin centre, y up).
    public Vector2 ScreenToCanvas(Vector2 px)
    {
        var s = CanvasScale;
        return new Vector2((px.X - Width * 0.5f) / s, (Height * 0.5f - px.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 c)
    {
        var s = CanvasScale;
        return new Vector2(Width * 0.5f + c.X * s, Height * 0.5f - c.Y * s);
    }
}
