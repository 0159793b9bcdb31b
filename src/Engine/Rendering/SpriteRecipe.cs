using System.Numerics;

namespace Quillbrook.Engine;

public enum RecipeOpKind { RoundedRect, Circle, Ring, Polygon, Text, Picture }

/// Which parts of a polygon that crosses itself count as inside.
public enum FillRule { NonZero, EvenOdd }

/// One drawing step of a recipe, in sprite units with the origin at the sprite's bottom-left, y up.
public sealed class RecipeOp
{
    public RecipeOpKind Kind;
    /// Rectangle (x, y, width, height) for RoundedRect and Text; centre and radius in X, Y, Z for Circle and Ring.
    public Vector4 Rect;
    public float Radius;
    /// Fill from bottom to top: Top colour at the top edge, Bottom at the bottom edge.
    public Color Top = Color.White, Bottom = Color.White;
    public float OutlineWidth;
    public Color Outline = Color.Clear;
    /// Ring thickness.
    public float Thickness;
    public Vector2[]? Points;
    public FillRule FillRule;
    public string? Text;
    /// Pixels shown by a picture op, stretched over its rectangle.
    public FrameImage? Picture;
    public float FontSize;
    public bool Bold;
    /// Width of the text's glyphs against their natural width (1 as designed, below 1 condensed).
    public float Squeeze = 1f;
    /// Softness of the shape's edge in sprite units (a blur's sigma): a glow or a soft shadow.
    public float Blur;
}

/// A small vector recipe for generated art: rounded rectangles, circles, rings, polygons, gradients,
/// outlines, soft edges (glows and shadows) and text, composed in order.
public sealed class SpriteRecipe
{
    public readonly List<RecipeOp> Ops = new();

    public SpriteRecipe RoundedRect(float x, float y, float w, float h, float radius, Color fill, Color? bottom = null, float outline = 0, Color? outlineColor = null)
    {
        Ops.Add(new RecipeOp { Kind = RecipeOpKind.RoundedRect, Rect = new(x, y, w, h), Radius = radius, Top = fill, Bottom = bottom ?? fill, OutlineWidth = outline, Outline = outlineColor ?? Color.Clear });
        return this;
    }

    public SpriteRecipe Circle(float cx, float cy, float r, Color fill, Color? bottom = null, float outline = 0, Color? outlineColor = null)
    {
        Ops.Add(new RecipeOp { Kind = RecipeOpKind.Circle, Rect = new(cx, cy, r, 0), Radius = r, Top = fill, Bottom = bottom ?? fill, OutlineWidth = outline, Outline = outlineColor ?? Color.Clear });
        return this;
    }

    public SpriteRecipe Ring(float cx, float cy, float r, float thickness, Color color)
    {
        Ops.Add(new RecipeOp { Kind = RecipeOpKind.Ring, Rect = new(cx, cy, r, 0), Radius = r, Thickness = thickness, Top = color, Bottom = color });
        return this;
    }

    public SpriteRecipe Polygon(Color fill, params Vector2[] points)
    {
        Ops.Add(new RecipeOp { Kind = RecipeOpKind.Polygon, Points = points, Top = fill, Bottom = fill });
        return this;
    }

    public SpriteRecipe Polygon(Color fill, FillRule rule, params Vector2[] points)
    {
        Ops.Add(new RecipeOp { Kind = RecipeOpKind.Polygon, Points = points, Top = fill, Bottom = fill, FillRule = rule });
        return this;
    }

    /// A picture (a captured frame, say) stretched over the rectangle, smoothly resampled.
    public SpriteRecipe Picture(FrameImage image, float x, float y, float w, float h)
    {
        Ops.Add(new RecipeOp { Kind = RecipeOpKind.Picture, Rect = new(x, y, w, h), Picture = image });
        return this;
    }

    /// Blurs the last shape by `sigma` sprite units, for a glow or a soft shadow. Keep the blurred
    /// shape a few sigmas inside the sprite, or its soft edge is cut off.
    public SpriteRecipe Blurred(float sigma)
    {
        if (Ops.Count > 0) Ops[^1].Blur = sigma;
        return this;
    }

    /// Text centred in the rectangle; squeeze below 1 narrows the glyphs, so a long figure can be
    /// set taller in the same width.
    public SpriteRecipe Text(string text, float x, float y, float w, float h, float fontSize, Color color, bool bold = true, float squeeze = 1f)
    {
        Ops.Add(new RecipeOp { Kind = RecipeOpKind.Text, Rect = new(x, y, w, h), Text = text, FontSize = fontSize, Top = color, Bottom = color, Bold = bold, Squeeze = squeeze });
        return this;
    }
}
