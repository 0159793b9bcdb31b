namespace Quillbrook.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// A sprite (or a plain rectangle when there is none) stretched over the object's rectangle.
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// Part shown when filled, 0..1.
    public float FillAmount = 1f;
    /// Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;

    /// Sets the rectangle to the sprite's own size.
    public void SetNativeSize()
    {
        if (Sprite != null) Transform.SizeDelta = Sprite.Size;
    }
}
