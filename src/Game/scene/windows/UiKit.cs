using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.Authoring.Windows;

/// Small helpers the window builders lay their objects out with.
public sealed class UiKit
{
    /// Space between a wide button's icon and its label.
    public const float IconGap = 12f;

    public readonly AssetStore Assets;
    public readonly WindowStyle Style;

    public UiKit(AssetStore assets, WindowStyle style) { Assets = assets; Style = style; }

    public Sprite S(string name) => Assets.Get<Sprite>(WindowArt.PathOf(Style, name))!;

    public static SceneObject Node(string name, Transform parent, Vector2 pos = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        return o;
    }

    /// A node that holds to the top (or bottom) edge of its parent's rectangle. It starts at the
    /// parent's centre, so what goes in it is laid out as on the design canvas; when a taller window
    /// grows the canvas, it keeps its distance from that edge.
    public static SceneObject Edge(string name, Transform parent, bool top)
    {
        var o = new SceneObject(name, parent);
        o.Transform.AnchorMin = o.Transform.AnchorMax = new Vector2(0.5f, top ? 1f : 0f);
        return o;
    }

    public Image Img(string name, Transform parent, string sprite, Vector2 size, Vector2 pos, bool sliced = false, bool raycast = false)
    {
        var o = Node(name, parent, pos);
        o.Transform.SizeDelta = size;
        var img = o.AddComponent<Image>();
        img.Sprite = S(sprite);
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    public Image Plain(string name, Transform parent, Color color, bool raycast)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// A text kept in the player's language: the key's label from the given sheet.
    public Text Label(string name, Transform parent, string key, float size, Color color, Vector2 rect, Vector2 pos, bool bold = true, int sheet = 0)
    {
        var t = Text(name, parent, "", size, color, rect, pos, bold);
        var l = t.SceneObject.AddComponent<LocalizationLable>();
        l.key = key;
        l.sheetIndex = sheet;
        l.Apply();
        return t;
    }

    public Text Text(string name, Transform parent, string value, float size, Color color, Vector2 rect, Vector2 pos, bool bold = true)
    {
        var o = Node(name, parent, pos);
        o.Transform.SizeDelta = rect;
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color;
        t.BestFit = true;
        t.MinFontSize = size * 0.5f;
        t.RaycastTarget = false;
        return t;
    }

    public Button Button(string name, Transform parent, string sprite, Vector2 size, Vector2 pos, Action onClick, bool sliced = true)
    {
        var img = Img(name, parent, sprite, size, pos, sliced, raycast: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// A wide button with an icon on the left and a label.
    public Button Wide(string name, Transform parent, string sprite, Vector2 size, Vector2 pos, string? icon, string key, Color text, float fontSize, Action onClick, int sheet = 0)
    {
        var b = Button(name, parent, sprite, size, pos, onClick);
        var t = b.Transform;
        var iconWidth = icon != null ? size.Y * 0.5f : 0f;
        if (icon != null) Img("Icon", t, icon, new Vector2(iconWidth), new Vector2(-size.X * 0.5f + size.Y * 0.55f, 4));
        // the label's room starts a clear gap after the icon, so a long label never touches it, and
        // ends as far from the right edge as the icon is from the left
        var right = icon != null ? size.X * 0.5f - size.Y * 0.3f : size.X * 0.5f;
        var left = icon != null ? -size.X * 0.5f + size.Y * 0.8f + IconGap : -right;
        Label("Label", t, key, fontSize, text, new Vector2(right - left, size.Y * 0.6f), new Vector2((left + right) * 0.5f, 4), sheet: sheet);
        return b;
    }

    /// A round button carrying one icon.
    public Button Round(string name, Transform parent, string sprite, float size, Vector2 pos, string icon, Action onClick)
    {
        var b = Button(name, parent, sprite, new Vector2(size), pos, onClick, sliced: false);
        Img("Icon", b.Transform, icon, new Vector2(size * 0.52f), new Vector2(0, size * 0.04f));
        return b;
    }
}
