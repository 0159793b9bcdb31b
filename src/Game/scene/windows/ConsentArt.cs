/*
 * Draws three pictures from the colours of one window style and registers them under that style's
 * own path, so ConsentPanelBuilder calls it once per skin.
 */
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Authoring.Windows;

/// The consent window's own pictures, per window style: the switch of each toggle, off and on, and
/// the soft well the links list sits in.
public static class ConsentArt
{
    public const string SwitchOff = "consent_switch_off";
    public const string SwitchOn = "consent_switch_on";
    public const string Well = "consent_well";

    public static void Register(AssetStore assets, WindowStyle s)
    {
        void Add(string name, Vector2 size, SpriteRecipe recipe, Vector4 border = default) =>
            assets.Register(WindowArt.PathOf(s, name), new Sprite(name, size, recipe, border));

        Add(SwitchOff, new Vector2(104, 56), new SpriteRecipe()
            .RoundedRect(0, 0, 104, 56, 28, s.Off.Darker(0.2f))
            .RoundedRect(3, 3, 98, 50, 25, s.Off)
            .Circle(28, 28, 21, s.Off.Darker(0.3f))
            .Circle(28, 29, 20, Color.White));
        // Same size and body as the off switch, so laid over it this picture hides it whole; the
        // knob is mirrored, 104 - 28 = 76.
        Add(SwitchOn, new Vector2(104, 56), new SpriteRecipe()
            .RoundedRect(0, 0, 104, 56, 28, s.Secondary.Darker(0.2f))
            .RoundedRect(3, 3, 98, 50, 25, s.Secondary)
            .Circle(76, 28, 21, s.Secondary.Darker(0.3f))
            .Circle(76, 29, 20, Color.White));
        // The border of 26 is wider than the corner radius of 22, so slicing stretches only the
        // middle 28 units and keeps the corners round.
        Add(Well, new Vector2(80, 80), new SpriteRecipe()
            .RoundedRect(0, 0, 80, 80, 22, s.PanelEdge.WithAlpha(0.35f))
            .RoundedRect(3, 3, 74, 74, 20, s.PanelBottom.Darker(0.04f)), new Vector4(26));
    }
}
