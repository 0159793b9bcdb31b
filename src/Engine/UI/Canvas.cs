namespace Quillbrook.Engine.UI;

/// A drawing layer. Everything under it draws in its sort order; higher orders draw on top.
/// An object tree without a canvas above it draws in order 0.
public sealed class Canvas : Behaviour
{
    public int SortOrder;
}

/// Multiplies the alpha of everything under it, and can turn its pointer handling off.
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// Clips what is drawn under it to its own rectangle (scroll views).
public sealed class RectMask : Behaviour
{
}
