/*
 * Builds small scenes on a headless host and checks the scale at which SpritePreparation says each
 * sprite or text should be prepared. Show puts a sprite on an Image of a chosen size; the expected
 * scale is mostly that size over the sprite's own, times the scales of its parents. Collect walks
 * the scene and its registered templates, and ScaleOf picks one sprite out of the result. Objects
 * are created without naming a scene, so the host must exist before a test makes any.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Particles;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook.Tests.Rendering;

public class SpritePreparationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host
    /// and disposes it.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The side length is the divisor in the expected scales: a picture of 100 shown 150 wide gives
    /// 1.5.
    /// </summary>
    static Sprite Picture(string name, float side = 100) => new(name, new Vector2(side), new SpriteRecipe().Circle(side / 2, side / 2, side / 2, Color.White));

    static Image Show(Sprite sprite, Transform? parent, float w, float h, ImageType type = ImageType.Simple, string name = "img")
    {
        var o = new SceneObject(name, parent);
        o.Transform.SizeDelta = new Vector2(w, h);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        return image;
    }

    /// <summary>
    /// Matched by reference, since two sprites may share a name as the reskin test's do. Single
    /// also fails if a sprite is listed twice.
    /// </summary>
    static float ScaleOf(List<SpriteUse> uses, Sprite s) => Assert.Single(uses, u => ReferenceEquals(u.Sprite, s)).Scale;

    [Fact]
    public void Hidden_windows_templates_and_particles_count_each_sprite_at_its_largest_drawn_scale()
    {
        var brick = Picture("brick");
        var panel = new Sprite("panel", new Vector2(96), new SpriteRecipe().RoundedRect(0, 0, 96, 96, 20, Color.White), new Vector4(30));
        var spark = Picture("spark", 24);

        // a closed window, shrunk to nothing between its tweens, inside a doubled parent
        var window = new SceneObject("window");
        window.Transform.LocalScale = new Vector3(2, 2, 1);
        var inner = new SceneObject("inner", window.Transform);
        // A scale of zero must not multiply the result down to nothing; the expected values below
        // treat it as 1.
        inner.Transform.LocalScale = Vector3.Zero;
        window.SetActive(false);
        Show(brick, inner.Transform, 150, 120);
        // This second use needs only a scale of 1, so the result shows that the largest use is
        // kept and not the last.
        Show(brick, null, 100, 100);
        // Stretched like a simple image, this would need 400 / 96 x 2, about 8.3; sliced, only the
        // parent's 2 counts.
        Show(panel, inner.Transform, 400, 300, ImageType.Sliced);

        var template = SceneObject.CreateTemplate("burst");
        template.AddComponent<ParticleEmitter>().Sprite = spark;
        // Registering the template is what lets Collect reach it through the scene's assets.
        _host.Scene.Assets.Register("FX/burst", template);

        var uses = SpritePreparation.Collect(_host.Scene, []);

        Assert.Equal(3f, ScaleOf(uses, brick), 3);   // 1.5 wider than its picture, under a parent of 2
        Assert.Equal(2f, ScaleOf(uses, panel), 3);   // sliced: corners at their own size
        Assert.Equal(1.5f, ScaleOf(uses, spark), 3); // particles take one and a half
    }

    [Fact]
    public void A_sprite_on_no_image_takes_the_scale_of_its_size_and_a_reskin_replaces_what_images_show()
    {
        var shown = Picture("2");
        var later = Picture("4");
        var odd = Picture("odd", 30);
        var reskinned = Picture("2");
        Show(shown, null, 120, 120);

        var plain = SpritePreparation.Collect(_host.Scene, [later, odd, shown]);
        // No image shows this sprite, but it is 100 wide like the shown one and so borrows its 120
        // / 100. The 30 wide one matches no shown size and falls back to 1.
        Assert.Equal(1.2f, ScaleOf(plain, later), 3);
        Assert.Equal(1f, ScaleOf(plain, odd), 3);
        // The shown sprite is both on an image and in the list, yet it is counted once.
        Assert.Equal(3, plain.Count);

        // The function names a replacement for an image's sprite, or null to leave it as it is.
        var swapped = SpritePreparation.Collect(_host.Scene, [], image => image.Sprite?.Name == "2" ? reskinned : null);
        Assert.Equal(1.2f, ScaleOf(swapped, reskinned), 3);
        Assert.DoesNotContain(swapped, u => ReferenceEquals(u.Sprite, shown));
    }

    /// <summary>
    /// The last name has no arm of its own in Start and takes the default one, so a new name needs
    /// an arm there or it will repeat that tween.
    /// </summary>
    public static TheoryData<string> ScaleTweens => new() { "yoyo", "overshoot", "punch", "waiting", "incremental", "one axis" };

    static Tween Start(string kind, Transform t) => kind switch
    {
        // the preview's ring breathing forever
        "yoyo" => t.ScaleTo(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
        // a pop that goes past its end before it settles
        "overshoot" => t.ScaleTo(1.3f, 0.4f).SetEase(Ease.OutBack),
        "punch" => t.PunchScale(new Vector3(0.4f, 0.4f, 0), 0.5f, 6, 0.5f),
        // not started yet: it will start from the scale it has then, which is the larger end
        "waiting" => t.ScaleTo(0.5f, 0.3f).SetDelay(0.2f),
        "incremental" => t.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental),
        _ => t.ScaleTo(new Vector3(1f, 1.5f, 1f), 0.3f),
    };

    [Theory]
    [MemberData(nameof(ScaleTweens))]
    public void A_running_scale_tween_has_what_it_scales_prepared_at_the_largest_scale_it_reaches(string kind)
    {
        var ring = Picture("ring");
        var pulse = new SceneObject("pulse");
        // Starting at 2 makes the beginning of the delayed shrink to 0.5 its largest point.
        if (kind == "waiting") pulse.Transform.LocalScale = new Vector3(2, 2, 1);
        Show(ring, pulse.Transform, 100, 100);
        Start(kind, pulse.Transform);

        // Collected before any frame has run, so the answer must be worked out from the tween and
        // not from scales already seen.
        var prepared = ScaleOf(SpritePreparation.Collect(_host.Scene, []), ring);

        var reached = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            _host.Step();
            var s = pulse.Transform.LocalScale;
            // The larger axis decides, and depth is ignored because it does not change the size on
            // screen.
            reached = MathF.Max(reached, MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
        }
        // Too small would blur the sprite at its peak, so only rounding is allowed below; above,
        // 2% is. A peak of 1.5 accepts up to about 1.53.
        Assert.InRange(prepared, reached - 1e-4f, reached * 1.02f + 1e-4f);
    }

    [Fact]
    public void Texts_hidden_or_on_templates_are_named_at_rest_and_at_the_largest_their_pulses_take_them()
    {
        // a closed window, scaled to nothing, whose button pulses to 1.2 once it is open
        var window = new SceneObject("window");
        window.Transform.LocalScale = Vector3.Zero;
        var button = new SceneObject("button", window.Transform);
        // ScaleReach declares how far the button will grow, as no tween is running on it yet.
        button.AddComponent<ScaleReach>().Largest = 1.2f;
        var caption = new SceneObject("caption", button.Transform).AddComponent<Text>();
        window.SetActive(false);
        // a label breathing on the board now
        var board = new SceneObject("board");
        board.Transform.LocalScale = new Vector3(2, 2, 1);
        var score = new SceneObject("score", board.Transform).AddComponent<Text>();
        score.Transform.ScaleTo(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // a label copied in play
        var template = SceneObject.CreateTemplate("label");
        var label = new SceneObject("text", template.Transform).AddComponent<Text>();
        _host.Scene.Assets.Register("Prefabs/label", template);

        var texts = new List<TextUse>();
        // The sprite list is not needed here; Collect fills the texts list passed to it.
        SpritePreparation.Collect(_host.Scene, [], texts: texts);

        (float, float) Of(Text t)
        {
            var use = Assert.Single(texts, u => ReferenceEquals(u.Text, t));
            // Rounded so that float noise does not break the exact comparison of the pairs.
            return (MathF.Round(use.Scale, 3), MathF.Round(use.Peak, 3));
        }
        // The caption's zero window counts as 1, and the declared 1.2 enters only its peak.
        Assert.Equal((1f, 1.2f), Of(caption));
        // The board's 2 applies at rest, and the running tween lifts the peak to 2 x 1.1.
        Assert.Equal((2f, 2.2f), Of(score));
        Assert.Equal((1f, 1f), Of(label));
    }

    [Fact]
    public void An_image_given_a_picture_in_play_is_sized_with_the_grow_declared_above_it()
    {
        var badge = new SceneObject("badge");
        badge.AddComponent<ScaleReach>().Largest = 5f;
        var icon = Show(Picture("32"), badge.Transform, 56, 56);
        badge.Transform.LocalScale = Vector3.Zero;

        // The icon is 56 / 100 of its picture, so the peak is 2.8 even though the badge is at zero
        // now.
        Assert.Equal(5f * 0.56f, SpritePreparation.PeakScale(_host.Scene, icon), 3);
    }
}
