using System.Numerics;

namespace Quillbrook.Engine.UI;

/// How a canvas follows the window: its design size and how far it matches the window's width
/// (0) or height (1).
public sealed class CanvasScaler : Behaviour
{
    public Vector2 ReferenceResolution = new(720, 1280);
    public float MatchWidthOrHeight = 1f;

    /// The canvas size for a screen of the given size and the scale that makes it fill that screen:
    /// the scale leans from the width's ratio to the height's by the match, in log terms.
    public (Vector2 size, float scale) Fit(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return (screen, 1f);
        var match = float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 1f;
        var log = float.Lerp(MathF.Log2(screen.X / ReferenceResolution.X), MathF.Log2(screen.Y / ReferenceResolution.Y), match);
        var scale = MathF.Pow(2f, log);
        return (screen / scale, scale);
    }
}
