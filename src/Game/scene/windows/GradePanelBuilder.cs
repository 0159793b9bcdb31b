/*
 * Builds the star-rating window and returns it with its two star sprites, its list of star images
 * and its click handlers already filled in.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The rating window: five stars to tap and a "later" button.
public static class GradePanelBuilder
{
    public static GradePanel Build(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<GradePanel>(k, root, "GradePanel", new Vector2(580, 520));
        WindowsSceneBuilder.Ribbon(k, p, "GRADE_TITLE", 250, 540);
        k.Label("Text", p, "GRADE_TEXT", 36, s.Body, new Vector2(480, 60), new Vector2(0, 130), bold: false);
        w.m_Enable = k.S(WindowArt.StarOn);
        w.m_Disable = k.S(WindowArt.StarOff);
        for (var i = 0; i < 5; i++)
        {
            // A fresh variable for each turn, so each star's click passes its own number, 1 to 5.
            // Capturing i instead would hand the same final value to all five.
            var count = i + 1;
            // (i - 2) * 100 centres the row on the panel: x runs -200, -100, 0, 100, 200.
            var star = k.Button("Star" + count, p, WindowArt.StarOff, new Vector2(90), new Vector2((i - 2) * 100, 20), () => w.ChooseStar(count), sliced: false);
            w.m_Stars.Add(star.GetComponent<Image>()!);
        }
        k.Wide("Later", p, WindowArt.ButtonNeutral, new Vector2(300, 96), new Vector2(0, -150), null, "GRADE_LATER", s.NeutralText, 40, w.GradeLater);
        return w;
    }
}
