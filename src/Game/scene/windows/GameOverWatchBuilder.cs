using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The watch-for-coins window: a spinner while a video is looked for, a picture when there is
/// none, the tip under it and a close button that comes after a few seconds.
public static class GameOverWatchBuilder
{
    public static GameOverWatch Build(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<GameOverWatch>(k, root, "GameOverWatch", new Vector2(560, 520));
        WindowsSceneBuilder.Ribbon(k, p, "WATCHFORCOINS", 250);
        w.m_chrysanthemum = k.Img("Spinner", p, WindowArt.Spinner, new Vector2(110), new Vector2(0, 90)).SceneObject;
        w.m_loading = k.Img("NoVideo", p, WindowArt.Video, new Vector2(110), new Vector2(0, 90)).SceneObject;
        w.m_fetchTip = k.Text("Tip", p, "", 36, s.Body, new Vector2(480, 110), new Vector2(0, -50), bold: false);
        k.Img("Icon", w.m_fetchTip.Transform, WindowArt.Coin, new Vector2(44), Vector2.Zero).SceneObject.SetActive(false);
        w.m_close = k.Round("Close", p, WindowArt.RoundNeutral, 80, new Vector2(240, 220), WindowArt.Close, w.OnClickCloseWatch).SceneObject;
        k.Wide("Fetch", p, WindowArt.ButtonSecondary, new Vector2(340, 100), new Vector2(0, -180), WindowArt.Video + WindowArt.White, "CONTINUE_VIDEO", s.ButtonText, 40, w.OnClickFetchVideo);
        return w;
    }
}
