/*
 * Puts a still opening picture together in code: a background, two labels, five bricks and a hint
 * line. Build makes a canvas of the screen's design size and hangs everything under it, with
 * AddLabel and BrickSprite making the parts. No reference is handed back and no state is kept;
 * after Build returns, the tweens alone drive the motion. Images and labels have RaycastTarget
 * off, so the screen takes no presses.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;

namespace Quillbrook;

/// The first screen until the loading window exists: the title, the publisher, and a row of
/// numbered bricks that drop in and bob, so the window, the art, the text and the tweens all show.
public static class TitleScene
{
    static readonly (int value, string hex)[] Bricks =
    [
        (2, "#FFB74D"), (4, "#FF8A65"), (8, "#F06292"), (16, "#BA68C8"), (32, "#4FC3F7"),
    ];

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);

        var bg = new SceneObject("Background", root.Transform);
        bg.Transform.Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = new Sprite("title-bg", new Vector2(720, 1280),
            new SpriteRecipe().RoundedRect(0, 0, 720, 1280, 0, Color.FromHex("#FFF6E9"), Color.FromHex("#F3DCC4")));
        bgImage.RaycastTarget = false;

        AddLabel(root, "Title", "Quillbrook", new Vector2(0, 300), 112, Color.FromHex("#3B2F5C"), bold: true);
        AddLabel(root, "Publisher", "Orrimel Works", new Vector2(0, 200), 36, Color.FromHex("#8A7A9E"), bold: false);

        for (var i = 0; i < Bricks.Length; i++)
        {
            var (value, hex) = Bricks[i];
            var brick = new SceneObject("Brick" + value, root.Transform);
            brick.Transform.SizeDelta = new Vector2(112, 112);
            var restY = -40f;
            // The 2 is the middle index of five bricks, so the row runs from -248 to 248 with 12
            // units between bricks 112 wide. Another entry in Bricks needs another middle.
            var x = (i - 2) * 124f;
            brick.Transform.LocalPosition = new Vector3(x, 760, 0);
            var img = brick.AddComponent<Image>();
            img.Sprite = BrickSprite(value, Color.FromHex(hex));
            img.RaycastTarget = false;

            // A for loop's variable is shared by the lambdas made in it, and OnComplete runs long
            // after the loop has ended. The copy keeps each brick's own index for its bobbing
            // delay; the drops themselves start from 0.25 to 0.73.
            var order = i;
            var delay = 0.25f + order * 0.12f;
            // The endless bob starts only when the drop completes, so two tweens never pull on the
            // same Y at once.
            brick.Transform.LocalMoveYTo(restY, 0.9f).SetEase(Ease.OutBounce).SetDelay(delay)
                .OnComplete(() => brick.Transform.LocalMoveYTo(restY + 18f, 1.1f).SetEase(Ease.InOutSine)
                    .SetDelay(order * 0.15f).SetLoops(-1, LoopType.Yoyo));
        }

        var hint = AddLabel(root, "Hint", "Merge equal numbers", new Vector2(0, -300), 40, Color.FromHex("#5C4B7A"), bold: true);
        // Lowered first because FadeTo starts from the present alpha: the hint then pulses between
        // 0.35 and 1.
        hint.Color = hint.Color.WithAlpha(0.35f);
        hint.FadeTo(1f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    static Text AddLabel(SceneObject root, string name, string value, Vector2 at, float size, Color color, bool bold)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.SizeDelta = new Vector2(680, size * 1.5f);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }

    static Sprite BrickSprite(int value, Color face)
    {
        var shade = new Color(face.r * 0.78f, face.g * 0.78f, face.b * 0.78f);
        var light = Color.Lerp(face, Color.White, 0.25f);
        // Later shapes cover earlier ones. The face starts 8 units up and is 8 shorter, so the
        // darker shape below shows as a lip along the bottom, and the figures are centred on the
        // face instead of on the whole square.
        var recipe = new SpriteRecipe()
            .RoundedRect(0, 0, 112, 112, 22, shade)
            .RoundedRect(0, 8, 112, 104, 22, light, face)
            .Text(value.ToString(), 0, 8, 112, 104, 50, Color.White);
        return new Sprite("title-brick-" + value, new Vector2(112, 112), recipe);
    }
}
