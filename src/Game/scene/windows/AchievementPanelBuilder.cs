/*
 * Lays out the milestone window with its burst and star near the top edge, and wires the button
 * straight to the panel's own Continue.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The milestone message: a star on a slow burst, the text and the button to play on.
public static class AchievementPanelBuilder
{
    public static AchievementPanel Build(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<AchievementPanel>(k, root, "AchievementPanel", new Vector2(560, 440));
        // Added before the star and at the same point, so the star lies over the middle of the
        // turning rays.
        var rays = k.Img("Rays", p, ResultArt.Rays, new Vector2(300), new Vector2(0, 180));
        rays.SceneObject.AddComponent<UIRotate>().speed = 30f;
        k.Img("Star", p, WindowArt.StarOn, new Vector2(120), new Vector2(0, 180));
        w.m_textTip = k.Text("Text", p, "", 44, s.Title, new Vector2(480, 120), new Vector2(0, 40));
        k.Wide("Continue", p, WindowArt.ButtonPrimary, new Vector2(360, 110), new Vector2(0, -130), WindowArt.Play + WindowArt.White, "ACHIEVE_CONTINUE", s.ButtonText, 44, w.Continue);
        return w;
    }
}
