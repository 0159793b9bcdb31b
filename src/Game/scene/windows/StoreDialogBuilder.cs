/*
 * Builds the purchase confirmation dialog and returns it switched off. Build lays out the title,
 * the tag, the product and price lines, a wrapped note and the two buttons, whose clicks go
 * straight to the StoreDialog's own handlers. The product and price texts start empty, so they
 * have to be filled through m_Product and m_Price before the dialog is of use.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The store's confirmation: above every window, it names the offer and its price, says plainly
/// that this is a test purchase and no money is charged, and offers confirm and cancel.
public static class StoreDialogBuilder
{
    public static StoreDialog Build(UiKit k, Transform root)
    {
        var s = k.Style;
        var (w, p) = WindowsSceneBuilder.Window<StoreDialog>(k, root, "StoreDialog", new Vector2(560, 660));
        // A canvas of its own, sorted 15 above the windows' base order, lifts the dialog over the
        // store that opens it.
        w.SceneObject.AddComponent<Canvas>().SortOrder = WindowsSceneBuilder.SortOrder + 15;
        WindowsSceneBuilder.Ribbon(k, p, "STOREDIALOG_TITLE", 310, 420, sheet: StoreTexts.Sheet);
        var tag = k.Img("Tag", p, StoreArt.Tag, new Vector2(220, 48), new Vector2(0, 222), sliced: true);
        k.Label("Text", tag.Transform, "STOREDIALOG_TAG", 26, s.ButtonText, new Vector2(200, 40), new Vector2(0, 1), sheet: StoreTexts.Sheet);
        w.m_Product = k.Text("Product", p, "", 46, s.Title, new Vector2(480, 64), new Vector2(0, 146));
        w.m_Price = k.Text("Price", p, "", 40, s.Body, new Vector2(480, 54), new Vector2(0, 88));
        var note = k.Label("Note", p, "STOREDIALOG_TEXT", 32, s.Body, new Vector2(470, 100), new Vector2(0, -4), bold: false, sheet: StoreTexts.Sheet);
        note.Wrap = true;
        k.Wide("Confirm", p, WindowArt.ButtonPrimary, new Vector2(400, 104), new Vector2(0, -132), null, "STOREDIALOG_CONFIRM", s.ButtonText, 44, w.OnClickConfirm, sheet: StoreTexts.Sheet);
        k.Wide("Cancel", p, WindowArt.ButtonNeutral, new Vector2(400, 90), new Vector2(0, -246), null, "STOREDIALOG_CANCEL", s.NeutralText, 38, w.OnClickCancel, sheet: StoreTexts.Sheet);
        w.SceneObject.SetActive(false);
        return w;
    }
}
