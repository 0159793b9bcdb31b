using System.Numerics;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.UI;

namespace Quillbrook.Engine;

/// A sprite and the largest design scale it is drawn at (its rectangle against its own size,
/// times the scale of the objects above it).
public readonly record struct SpriteUse(Sprite Sprite, float Scale);

/// A text and the scale it is drawn at: at rest (the objects above it at their natural size)
/// and at the largest its pulses and running scale tweens take it to.
public readonly record struct TextUse(Text Text, float Scale, float Peak);

/// A component that scales its object in play, in a way no running tween shows yet (a pulse that
/// starts when it is switched on, a grow the game plays later), says how large it makes it: the
/// object's local scale at its largest.
public interface IScaleReach
{
    float LargestScale { get; }
}

/// Marks an object the game scales by code in play (a badge that grows to the middle of the
/// screen) with the largest local scale it gets, so what it shows is painted for that size.
public sealed class ScaleReach : Component, IScaleReach
{
    public float Largest = 1f;
    public float LargestScale => Largest;
}

/// A renderer that paints sprites before they are first drawn, so play never waits for one.
public interface ISpritePainter
{
    /// Queues the sprites to be painted over the next frames; `fresh` first forgets everything
    /// painted so far (the skin changed, so most of it will not be drawn again).
    void Prepare(IReadOnlyList<SpriteUse> uses, bool fresh);

    /// Queues the glyphs of these texts (their strings now, and the common ones any string of
    /// theirs may take) at the sizes they are drawn at, to be painted over the next frames.
    void PrepareTexts(IReadOnlyList<TextUse> uses) { }
}

/// Finds every sprite a scene can show: on its objects, shown or hidden, on its templates, and
/// any others the game names (pictures it puts on images later, like a brick's value); and
/// every text, for its glyphs. Each is taken at the largest scale it is drawn at, the scale
/// tweens running on the objects above it and their declared pulses included.
public static class SpritePreparation
{
    /// `shown` names the sprite an image will show instead of the one it has now (the skin about
    /// to be put on); the image's own is left out then. It is asked per image, so an image the
    /// reskin never reaches keeps its own. `texts`, when given, gets the scene's texts.
    public static List<SpriteUse> Collect(Scene scene, IEnumerable<Sprite> extra, Func<Image, Sprite?>? shown = null, List<TextUse>? texts = null)
    {
        var walk = new Walker(shown, texts);
        scene.Tweens.ScaleReaches(walk.Reaches);
        foreach (var root in scene.Roots) walk.Walk(root.Transform, 1f, 1f);
        foreach (var (_, asset) in scene.Assets.Entries())
            if (asset is SceneObject template) walk.Walk(template.Transform, 1f, 1f);
        var scales = walk.Scales;

        // a picture not on any image yet is drawn like the others of its size (a brick's value
        // goes on a brick that shows another value now), at rest: a pulse is that image's own
        var bySize = new Dictionary<Vector2, float>();
        foreach (var (sprite, scale) in walk.RestScales)
            bySize[sprite.Size] = Math.Max(scale, bySize.GetValueOrDefault(sprite.Size));
        foreach (var sprite in extra)
            if (!scales.ContainsKey(sprite)) scales[sprite] = bySize.GetValueOrDefault(sprite.Size, 1f);

        var uses = new List<SpriteUse>(scales.Count);
        foreach (var (sprite, scale) in scales) uses.Add(new SpriteUse(sprite, scale));
        return uses;
    }

    sealed class Walker(Func<Image, Sprite?>? shown, List<TextUse>? texts)
    {
        public readonly Dictionary<Sprite, float> Scales = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Sprite, float> RestScales = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Transform, float> Reaches = new(ReferenceEqualityComparer.Instance);

        /// `rest` is the scale of the objects above at their natural size, `peak` at their largest.
        public void Walk(Transform t, float rest, float peak)
        {
            rest *= AtRest(t);
            peak *= Largest(t, Reaches);
            foreach (var c in t.SceneObject.Components)
            {
                switch (c)
                {
                    case Image { Sprite: { } sprite } image:
                        var picture = shown?.Invoke(image) ?? sprite;
                        Note(Scales, picture, peak * Stretch(image, sprite));
                        Note(RestScales, picture, rest * Stretch(image, sprite));
                        break;
                    case ParticleEmitter { Sprite: { } sprite }:
                        // particles take their sprite at one and a half times the emitter's scale
                        Note(Scales, sprite, peak * 1.5f);
                        break;
                    case Text text:
                        texts?.Add(new TextUse(text, rest, peak));
                        break;
                }
            }
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), rest, peak);
        }
    }

    /// The largest scale an image is drawn at where it sits now (the objects above it at their
    /// natural size or larger, with their running scale tweens and declared pulses), against the
    /// sprite's own size: for a picture the game puts on it in play.
    public static float PeakScale(Scene scene, Image image)
    {
        var reaches = new Dictionary<Transform, float>(ReferenceEqualityComparer.Instance);
        scene.Tweens.ScaleReaches(reaches);
        var scale = image.Sprite is { } sprite ? Stretch(image, sprite) : 1f;
        for (var t = image.Transform; t != null; t = t.Parent) scale *= Largest(t, reaches);
        return scale;
    }

    // hidden windows rest shrunk or scaled to nothing between their tweens: what they show open
    // is at least their natural size
    static float AtRest(Transform t) => MathF.Max(1f, MathF.Max(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y)));

    static float Largest(Transform t, Dictionary<Transform, float> reaches)
    {
        var largest = MathF.Max(AtRest(t), reaches.GetValueOrDefault(t));
        foreach (var c in t.SceneObject.Components)
            if (c is IScaleReach declared) largest = MathF.Max(largest, declared.LargestScale);
        return largest;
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
