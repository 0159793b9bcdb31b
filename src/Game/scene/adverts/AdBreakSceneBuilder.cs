using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Ads;
using Quillbrook.Authoring.Windows;

namespace Quillbrook.Authoring.Adverts;

/// Builds the loading-screen popup shown before a full-screen advert: a veil over the game, and a
/// panel in the windows' style with a turning ring and the ads-break countdown inside it.
public static class AdBreakSceneBuilder
{
    // above every window and the banner, under the advert card that follows it
    public const int SortOrder = AdvertSceneBuilder.CardSortOrder - 1;

    public static LoadingScreenPopup Build(Scene scene, WindowStyle style)
    {
        var k = new UiKit(scene.Assets, style);
        var root = new SceneObject("LoadingScreenPopup");
        root.SetActive(false);
        var popup = root.AddComponent<LoadingScreenPopup>();

        var panel = new SceneObject("Panel", root.Transform);
        panel.AddComponent<Canvas>().SortOrder = SortOrder;
        panel.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);
        // the veil takes every press, so nothing behind it reacts while an advert is on its way
        k.Plain("Veil", panel.Transform, style.Dim.WithAlpha(0.82f), raycast: true);
        var box = k.Img("Box", panel.Transform, WindowArt.Panel, new Vector2(440, 380), Vector2.Zero, sliced: true, raycast: true).Transform;
        k.Img("Ribbon", box, WindowArt.Ribbon, new Vector2(320, 76), new Vector2(0, 182), sliced: true);
        k.Label("Title", box, "ADBREAK", 34, style.ButtonText, new Vector2(280, 52), new Vector2(0, 186));
        var ring = k.Img("Spinner", box, WindowArt.Spinner, new Vector2(150), new Vector2(0, 10));
        ring.Color = style.Primary;
        popup._spinner = ring.Transform;
        popup._textCountdown = k.Text("Countdown", box, "", 72, style.Title, new Vector2(120, 100), new Vector2(0, 10));
        k.Label("Note", box, "ADCOMING", 28, style.Body, new Vector2(380, 44), new Vector2(0, -130), bold: false);
        popup._panel = panel;
        popup._isTimeStop = true;
        popup.isSetLegacy = true;

        root.SetActive(true);
        return popup;
    }
}
