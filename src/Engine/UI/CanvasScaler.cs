using System.Numerics;

namespace Quillbrook.Engine.UI;

/// How a canvas follows the window: its design size and how far it matches the window's width
/// (0) or height (1).
public sealed class CanvasScaler : Behaviour
{
    public Vector2 ReferenceResolution = new(720, 1280);
    public float MatchWidthOrHeight = 1f;
}
