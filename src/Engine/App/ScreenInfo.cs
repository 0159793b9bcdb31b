using System.Numerics;

namespace Quillbrook.Engine;

/// The window in real pixels and the canvas fitted into it. The canvas keeps the design width; its
/// height is what the main camera sees (the design height, or more once the game's screen
/// adaptation has grown the view for a window taller than 9:16). It is scaled to fit and centred:
/// a window wider than the canvas gets side bars.
public sealed class ScreenInfo
{
    public float DesignWidth { get; } = 720;
    public float DesignHeight { get; } = 1280;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public float Dpi { get; set; } = 96;

    /// Width over height of the window.
    public float Aspect => Width / (float)Height;

    /// Height of the canvas in design units.
    public float ViewHeight { get; private set; } = 1280;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// Sets how much height the canvas shows (the main camera does); nonsense keeps the last value.
    public void SetViewHeight(float height)
    {
        if (float.IsFinite(height) && height >= 1f) ViewHeight = height;
    }

    /// The canvas in design units, origin at its centre.
    public Vector2 CanvasSize => new(DesignWidth, ViewHeight);

    /// Real pixels per design unit.
    public float CanvasScale => MathF.Min(Width / DesignWidth, Height / ViewHeight);

    /// The canvas inside the window, in pixels: x, y of the top-left corner, width, height.
    public (float x, float y, float w, float h) Viewport
    {
        get
        {
            var s = CanvasScale;
            var w = DesignWidth * s; var h = ViewHeight * s;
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
