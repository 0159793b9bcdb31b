namespace Quillbrook.Engine.UI;

/// Something drawn: a colour and whether it catches the pointer.
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    /// When on, the pointer hits this graphic and the buttons above it in the hierarchy.
    public bool RaycastTarget = true;

    public float Alpha
    {
        get => Color.a;
        set => Color.a = value;
    }
}
