using System.Numerics;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.UI;

namespace Quillbrook.Engine;

/// A sprite and the largest design scale it is drawn at (its rectangle against its own size,
/// times the scale of the objects above it).
public readonly record struct SpriteUse(Sprite Sprite, float Scale);

/// A renderer that paints sprites before they are first drawn, so play never waits for one.
public interface ISpritePainter
{
    /// Queues the sprites to be painted over the next frames; `fresh` first forgets everything
    /// painted so far (the skin changed, so most of it will not be drawn again).
    void Prepare(IReadOnlyList<SpriteUse> uses, bool fresh);
}

/// Finds every sprite a scene can show: on its objects, shown or hidden, on its templates, and
/// any others the game names (pictures it puts on images later, like a brick's value).
public static class SpritePreparation
{
    /// `shown` names the sprite an image will show instead of the one it has now (the skin about
    /// to be put on); the image's own is left out then. It is asked per image, so an image the
    /// reskin never reaches keeps its own.
    public static List<SpriteUse> Collect(Scene scene, IEnumerable<Sprite> extra, Func<Image, Sprite?>? shown = null)
    {
        var scales = new Dictionary<Sprite, float>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.Roots) Walk(root.Transform, 1f, scales, shown);
        foreach (var (_, asset) in scene.Assets.Entries())
            if (asset is SceneObject template) Walk(template.Transform, 1f, scales, shown);

        // a picture not on any image yet is drawn like the others of its size (a brick's value
        // goes on a brick that shows another value now)
        var bySize = new Dictionary<Vector2, float>();
        foreach (var (sprite, scale) in scales)
            bySize[sprite.Size] = Math.Max(scale, bySize.GetValueOrDefault(sprite.Size));
        foreach (var sprite in extra)
            if (!scales.ContainsKey(sprite)) scales[sprite] = bySize.GetValueOrDefault(sprite.Size, 1f);

        var uses = new List<SpriteUse>(scales.Count);
        foreach (var (sprite, scale) in scales) uses.Add(new SpriteUse(sprite, scale));
        return uses;
    }

    static void Walk(Transform t, float parentScale, Dictionary<Sprite, float> scales, Func<Image, Sprite?>? shown)
    {
        // hidden windows rest shrunk or scaled to nothing between their tweens: what they show
        // open is at least their natural size
        var scale = parentScale * MathF.Max(1f, MathF.Max(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y)));
        foreach (var c in t.SceneObject.Components)
        {
            switch (c)
            {
                case Image { Sprite: { } sprite } image:
                    Note(scales, shown?.Invoke(image) ?? sprite, scale * Stretch(image, sprite));
                    break;
                case ParticleEmitter { Sprite: { } sprite }:
                    // particles take their sprite at one and a half times the emitter's scale
                    Note(scales, sprite, scale * 1.5f);
                    break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), scale, scales, shown);
    }

    /// How much larger than its own size the image shows the sprite, as the renderer draws it.
    static float Stretch(Image image, Sprite sprite)
    {
        if (image.Type == ImageType.Sliced || sprite.Size.X <= 0 || sprite.Size.Y <= 0) return 1f;
        var size = image.Transform.Size;
        if (size.X <= 0 || size.Y <= 0) return 1f;
        var kx = size.X / sprite.Size.X; var ky = size.Y / sprite.Size.Y;
        return image.PreserveAspect ? MathF.Min(kx, ky) : MathF.Max(kx, ky);
    }

    static void Note(Dictionary<Sprite, float> scales, Sprite sprite, float scale)
    {
        if (!scales.TryGetValue(sprite, out var had) || scale > had) scales[sprite] = scale;
    }
}
