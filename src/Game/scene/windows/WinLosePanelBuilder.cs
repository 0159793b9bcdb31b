/*
 * Builds the banner window with two ready-made lines, one for a win and one for a loss, and stores
 * both on the WinLosePanel.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The level won / lost banner: a badge and one line, the one that fits the result.
public static class WinLosePanelBuilder
{
    public static WinLosePanel Build(UiKit k, Transform root)
    {
        var (w, p) = WindowsSceneBuilder.Window<WinLosePanel>(k, root, "WinLosePanel", new Vector2(560, 300));
        w.m_winText = Line(k, p, "Win", ResultArt.Succeed, "LEVEL_WIN", ResultArt.Good);
        w.m_loseText = Line(k, p, "Lose", ResultArt.Fail, "LEVEL_LOSE", k.Style.Body);
        return w;
    }

    /// <summary>
    /// Both lines sit at the panel's centre and would overlap, so each gets its own node that can
    /// be switched as a whole.
    /// </summary>
    static SceneObject Line(UiKit k, Transform panel, string name, string badge, string key, Color color)
    {
        var node = UiKit.Node(name, panel);
        k.Img("Badge", node.Transform, badge, new Vector2(130), new Vector2(0, 150));
        k.Label("Text", node.Transform, key, 56, color, new Vector2(500, 80), new Vector2(0, -20));
        return node;
    }
}
