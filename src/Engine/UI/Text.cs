namespace Quillbrook.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// A label laid out in the object's rectangle.
public sealed class Text : Graphic
{
    public string Value = "";
    public float FontSize = 32;
    public bool Bold;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// Break lines at the rectangle's width (and at '\n' always).
    public bool Wrap = true;
    /// Line height as a multiple of the font size.
    public float LineSpacing = 1.2f;
    /// Shrink the font so the text fits its rectangle, down to MinFontSize.
    public bool BestFit;
    public float MinFontSize = 10;
    /// Optional drop shadow / outline drawn under the text.
    public Color OutlineColor = Color.Clear;
    public float OutlineWidth;
    /// Characters the text is given in play beyond its string now and the common (ASCII) ones,
    /// such as the separator of a label filled in later; their glyphs are painted ahead too.
    public string ExpectedCharacters = "";
}

