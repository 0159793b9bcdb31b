using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;

namespace Quillbrook.Ads;

/// Puts up a message the player cannot close: a dark veil over the whole screen that takes every
/// press, and a box in its middle with the text. It stays until the helper is destroyed; nothing in
/// the game shows one today.
public class UIHelper : Behaviour
{
    // above the game's windows, the banner and the advert cards
    public const int SortOrder = 90;
    public const float VeilAlpha = 0.75f;
    public static readonly Vector2 BoxSize = new(500f, 300f);
    public const float TextSize = 40f;
    const float TextInset = 20f;

    SceneObject? _message;
    Text? _text;

    /// The message on screen, if one is up.
    public SceneObject? Message => _message is { IsDestroyed: false } ? _message : null;

    /// Covers the screen with the text; a second call changes the text of the message already up.
    public SceneObject ShowMessage(string text)
    {
        if (Message is { } up && _text != null)
        {
            _text.Value = text;
            return up;
        }
        // a canvas of its own at the root spans the whole window, whatever the helper sits under
        var canvas = new SceneObject("UIHelperMessage");
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;

        var veil = new SceneObject("Veil", canvas.Transform);
        veil.Transform.Stretch();
        var shade = veil.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, VeilAlpha);
        // the veil is what a press lands on, so nothing underneath hears it
        shade.RaycastTarget = true;

        var box = new SceneObject("Box", canvas.Transform);
        box.Transform.SizeDelta = BoxSize;
        box.AddComponent<Image>().Color = Color.White;

        var label = new SceneObject("Text", box.Transform);
        label.Transform.Stretch(TextInset, TextInset, TextInset, TextInset);
        _text = label.AddComponent<Text>();
        _text.Value = text;
        _text.FontSize = TextSize;
        _text.Color = Color.Black;
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.RaycastTarget = false;

        _message = canvas;
        return canvas;
    }

    protected override void OnDestroy()
    {
        Message?.Destroy();
        _message = null;
        _text = null;
    }
}
