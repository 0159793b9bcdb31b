/*
 * Puts two canvases side by side under one root that outlives scene changes: an empty layer that
 * NativeDialogView fills anew for each dialog, and a finished spinner box it only switches on and
 * off. The view draws, while the returned NativeDialogs takes the presses. PopupsSceneBuilder
 * hands that object to the popup queue.
 */
using System.Numerics;
using Quillbrook.Authoring.Windows;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Platform;
using Quillbrook.Services;

namespace Quillbrook.Authoring.Popups;

/// Builds the layer the native dialogs are drawn on: above everything the game draws, the VPN
/// overlay included, as a phone's own dialogs are.
public static class NativeDialogSceneBuilder
{
    public const int SortOrder = Services.VpnCheckerController.SortOrder + 1;

    public static NativeDialogs Build(Scene scene, WindowStyle style)
    {
        var k = new UiKit(scene.Assets, style);
        var root = new SceneObject("NativeDialogs");
        root.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);
        var view = root.AddComponent<NativeDialogView>();
        view.m_Kit = k;

        var layer = new SceneObject("Layer", root.Transform);
        layer.Transform.Stretch();
        layer.AddComponent<Canvas>().SortOrder = SortOrder;
        layer.SetActive(false);
        view.m_Layer = layer;

        var spinner = new SceneObject("Spinner", root.Transform);
        spinner.Transform.Stretch();
        // One above the dialog layer, so the spinner covers an open dialog; as the layer's sibling
        // it can also show while the layer is off.
        spinner.AddComponent<Canvas>().SortOrder = SortOrder + 1;
        var box = k.Img("Box", spinner.Transform, WindowArt.Panel, new Vector2(300, 300), Vector2.Zero, sliced: true).Transform;
        view.m_SpinnerTitle = k.Text("Title", box, "", 32, style.Title, new Vector2(240, 44), new Vector2(0, 104));
        var ring = k.Img("Ring", box, WindowArt.Spinner, new Vector2(120), new Vector2(0, 0));
        ring.Color = style.Primary;
        view.m_Ring = ring.Transform;
        view.m_SpinnerText = k.Text("Message", box, "", 24, style.Body, new Vector2(240, 36), new Vector2(0, -104), bold: false);
        spinner.SetActive(false);
        view.m_Spinner = spinner;

        scene.DontDestroyOnLoad(root);
        var dialogs = new NativeDialogs(view, url => scene.App.OpenUrl(url));
        // Closes the circle: NativeDialogs needs the view in its constructor, so the view gets it
        // only now.
        view.m_Dialogs = dialogs;
        return dialogs;
    }
}
