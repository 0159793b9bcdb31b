using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Windows;

/// The consent window, on its own canvas above every game window and below the adverts: the
/// publisher's main text, a toggle with its partners for analytics and for advertising, the links
/// list in a scroll view, and Accept. Both toggles start off: consent is what the player turns on.
public static class ConsentPanelBuilder
{
    public const int SortOrder = WindowsSceneBuilder.SortOrder + 20;
    const float ListWidth = 580f;
    const float ViewHeight = 300f;

    public static GDPRPanel Build(Scene scene, WindowStyle style)
    {
        // every skin's pictures, so a skin put on the interface later finds its own
        foreach (var skin in WindowStyle.All) ConsentArt.Register(scene.Assets, skin);
        ConsentArt.Register(scene.Assets, style);
        var k = new UiKit(scene.Assets, style);
        var s = style;
        const int sheet = ConsentTexts.Sheet;

        var root = new SceneObject("GDPRPanel");
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.Transform.SizeDelta = new Vector2(scene.Screen.DesignWidth, scene.Screen.DesignHeight);
        var w = root.AddComponent<GDPRPanel>();
        var veil = k.Plain("Veil", root.Transform, s.Dim, raycast: true);
        veil.Color = s.Dim.WithAlpha(Math.Max(s.Dim.a, 0.75f));

        var p = UiKit.Node("Panel", root.Transform).Transform;
        k.Img("Frame", p, WindowArt.Panel, new Vector2(660, 1180), Vector2.Zero, sliced: true, raycast: true);
        WindowsSceneBuilder.Ribbon(k, p, "CONSENT_TITLE", 560, 440, sheet: sheet);

        w._textMain = k.Text("MainText", p, "", 25, s.Body, new Vector2(590, 330), new Vector2(0, 330), bold: false);
        w._textMain.Alignment = TextAnchor.UpperLeft;
        w._textMain.MinFontSize = 14;

        (w._toggleAnalytics, w._textAnalytics) = Row(k, p, "ToggleAnalytics", "CONSENT_ANALYTICS", 120, sheet);
        // the advertising partners take two lines: their row sits higher, clear of the heading
        (w._toggleAds, w._textAds) = Row(k, p, "ToggleAds", "CONSENT_ADS", 0, sheet);

        k.Label("LinksTitle", p, "CONSENT_LINKS", 28, s.Title, new Vector2(590, 40), new Vector2(0, -112), sheet: sheet);
        k.Img("Well", p, ConsentArt.Well, new Vector2(ListWidth + 20, ViewHeight + 16), new Vector2(0, -145 - ViewHeight * 0.5f), sliced: true);
        // the viewport hangs from its top edge, so the list at local y 0 shows its first line
        var view = k.Img("View", p, WindowArt.Pill, new Vector2(ListWidth, ViewHeight), new Vector2(0, -145), raycast: true);
        view.Color = Color.Clear;
        // an unseen viewport, there for the pointer and the mask, needs no picture: one would be
        // painted at the list's full size, megabytes of texture nobody sees
        view.Sprite = null;
        view.Transform.Pivot = new Vector2(0.5f, 1f);
        view.SceneObject.AddComponent<RectMask>();
        var list = UiKit.Node("Links", view.Transform);
        list.Transform.Pivot = new Vector2(0.5f, 1f);
        list.Transform.SizeDelta = new Vector2(ListWidth, ViewHeight);
        view.SceneObject.AddComponent<ScrollView>().Content = list.Transform;
        w._rectTransformParent = list.Transform;
        w._buttonClickableTextPrefab = LinkLine(k, list.Transform, w.lineHeight);

        k.Wide("Accept", p, WindowArt.ButtonPrimary, new Vector2(400, 100), new Vector2(0, -520), null, "CONSENT_ACCEPT", s.ButtonText, 44, w.Accept, sheet: sheet);
        return w;
    }

    // a decision's row: its name and switch, and under them the partners it concerns
    static (Toggle toggle, Text partners) Row(UiKit k, Transform p, string name, string key, float y, int sheet)
    {
        var s = k.Style;
        var row = UiKit.Node(name, p, new Vector2(0, y));
        var label = k.Label("Label", row.Transform, key, 32, s.Title, new Vector2(440, 50), new Vector2(-70, 0), sheet: sheet);
        label.Alignment = TextAnchor.MiddleLeft;
        var off = k.Img("Switch", row.Transform, ConsentArt.SwitchOff, new Vector2(104, 56), new Vector2(238, 0), raycast: true);
        var on = k.Img("On", off.Transform, ConsentArt.SwitchOn, new Vector2(104, 56), Vector2.Zero);
        var toggle = off.SceneObject.AddComponent<Toggle>();
        toggle.Background = off;
        toggle.Checkmark = on;
        toggle.SetIsOnWithoutNotify(false);
        var partners = k.Text("Partners", row.Transform, "", 20, s.Muted, new Vector2(590, 56), new Vector2(0, -58), bold: false);
        partners.Alignment = TextAnchor.UpperLeft;
        partners.MinFontSize = 12;
        return (toggle, partners);
    }

    // the template of one links line: its text, pressable as a whole
    static GdprLinkButton LinkLine(UiKit k, Transform list, float height)
    {
        var s = k.Style;
        var o = UiKit.Node("LinkLine", list);
        o.SetActive(false);
        o.Transform.SizeDelta = new Vector2(ListWidth - 20, height);
        var hit = o.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var text = k.Text("Text", o.Transform, "", 20, s.Secondary.Darker(0.25f), new Vector2(ListWidth - 20, height), Vector2.Zero, bold: false);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        text.MinFontSize = 11;
        var line = o.AddComponent<GdprLinkButton>();
        line.isLink = true;
        line.t = text;
        // each copy wires its own press when it wakes
        o.AddComponent<Button>().TargetGraphic = hit;
        return line;
    }
}
