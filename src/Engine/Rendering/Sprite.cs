using System.Numerics;

namespace Quillbrook.Engine;

/// A picture: a name, a size in design units and the recipe that draws it. Backends rasterise the
/// recipe at the window's real resolution and cache the result on the sprite.
public sealed class Sprite
{
    public string Name;
    public Vector2 Size;
    public SpriteRecipe Recipe;
    /// Nine-slice borders in design units (left, bottom, right, top); zero when the sprite stretches whole.
    public Vector4 Border;

    public Sprite(string name, Vector2 size, SpriteRecipe recipe, Vector4 border = default)
    {
        Name = name; Size = size; Recipe = recipe; Border = border;
    }

    /// How much the nine-slice borders shrink to fit a rectangle of this size (1 when they fit).
    /// Both axes shrink alike, so a rounded end drawn on a bar thinner than its corners stays round
    /// instead of turning into a flat ellipse.
    public float BorderScale(Vector2 size)
    {
        var k = 1f;
        var across = Border.X + Border.Z;
        var up = Border.Y + Border.W;
        if (across > size.X && across > 0) k = MathF.Min(k, size.X / across);
        if (up > size.Y && up > 0) k = MathF.Min(k, size.Y / up);
        return MathF.Max(k, 0f);
    }

    /// Says the recipe has changed: the backend paints the sprite again the next time it is drawn.
    public void Invalidate() => BackendScale = 0;

    /// Filled by the drawing backend: its texture for this sprite, and the scale it was made at.
    public object? BackendCache;
    public float BackendScale;

    public override string ToString() => $"Sprite {Name} {Size.X}x{Size.Y}";
}
