using System.Numerics;
using Quillbrook.Authoring.Windows;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Platform;

namespace Quillbrook.Authoring.Popups;

/// Draws the native dialogs in the window: a veil over everything and one panel in the windows'
/// style with the title, the message, an optional row of stars and the buttons (side by side up to
/// two, stacked from three). A press on the veil is the dialog's dismissal. The spinner is a small
/// panel of its own above the dialog.
public class NativeDialogView : Behaviour, INativeDialogView
{
    // set by the scene builder
    public UiKit? m_Kit;
    public SceneObject? m_Layer, m_Spinner;
    public Transform? m_Ring;
    public Text? m_SpinnerTitle, m_SpinnerText;
    /// The dialogs' package; the buttons drawn here press its buttons.
    public NativeDialogs? m_Dialogs;

    SceneObject? _box;

    public const float Width = 560f, ButtonHeight = 92f;

    /// The dialog drawn now; null when none.
    public DialogContent? shown { get; private set; }
    /// The buttons of the dialog drawn now, in order.
    public List<Button> buttons { get; } = new();
    public List<Button> stars { get; } = new();
    public Button? veil { get; private set; }

    public void Show(DialogContent? top)
    {
        if (m_Layer == null || m_Kit == null) return;
        if (ReferenceEquals(top, shown)) return;
        _box?.DestroyImmediate();
        _box = null;
        buttons.Clear();
        stars.Clear();
        veil = null;
        shown = top;
        m_Layer.SetActive(top != null);
        if (top != null) Build(top, m_Kit);
    }

    void Build(DialogContent d, UiKit k)
    {
        var s = k.Style;
        var box = _box = new SceneObject("Dialog", m_Layer!.Transform);
        box.Transform.Stretch();
        var v = k.Plain("Veil", box.Transform, s.Dim.WithAlpha(0.7f), raycast: true);
        veil = v.SceneObject.AddComponent<Button>();
        veil.OnClick.AddListener(() => m_Dialogs?.Dismiss());

        var stacked = d.Buttons.Count > 2;
        var rows = stacked ? d.Buttons.Count : Math.Min(1, d.Buttons.Count);
        var hasTitle = d.Title.Trim().Length > 0;
        float titleH = hasTitle ? 70 : 0, messageH = 170, starsH = d.Stars > 0 ? 110 : 0, buttonsH = rows * (ButtonHeight + 16);
        var height = 60 + titleH + messageH + starsH + buttonsH + 20;
        var panel = k.Img("Panel", box.Transform, WindowArt.Panel, new Vector2(Width, height), Vector2.Zero, sliced: true, raycast: true).Transform;

        var y = height / 2 - 40;
        if (hasTitle)
        {
            k.Text("Title", panel, d.Title, 42, s.Title, new Vector2(Width - 80, 56), new Vector2(0, y - 28));
            y -= titleH;
        }
        var message = k.Text("Message", panel, d.Message, 30, s.Body, new Vector2(Width - 90, messageH - 20), new Vector2(0, y - messageH / 2), bold: false);
        message.MinFontSize = 20;
        y -= messageH;

        if (d.Stars > 0)
        {
            const float size = 84, gap = 10;
            var x0 = -(d.Stars - 1) * (size + gap) / 2;
            for (var i = 0; i < d.Stars; i++)
            {
                var n = i + 1;
                var star = k.Button("Star" + n, panel, WindowArt.StarOn, new Vector2(size), new Vector2(x0 + i * (size + gap), y - starsH / 2),
                    () => m_Dialogs?.PressStar(n), sliced: false);
                stars.Add(star);
            }
            y -= starsH;
        }

        var width = stacked || d.Buttons.Count == 1 ? 380f : (Width - 100) / 2;
        for (var i = 0; i < d.Buttons.Count; i++)
        {
            var index = i;
            Vector2 pos = stacked || d.Buttons.Count == 1
                ? new Vector2(0, y - ButtonHeight / 2 - 8 - i * (ButtonHeight + 16))
                : new Vector2((i == 0 ? -1 : 1) * (width / 2 + 10), y - ButtonHeight / 2 - 8);
            // the first button is the one the dialog wants pressed
            var sprite = i == 0 ? WindowArt.ButtonPrimary : WindowArt.ButtonNeutral;
            var b = k.Button("Button" + i, panel, sprite, new Vector2(width, ButtonHeight), pos, () => m_Dialogs?.Press(index));
            k.Text("Label", b.Transform, d.Buttons[i].Text, 34, i == 0 ? s.ButtonText : s.NeutralText, new Vector2(width - 40, ButtonHeight * 0.6f), new Vector2(0, 4));
            buttons.Add(b);
        }
    }

    public void ShowSpinner(string title, string message)
    {
        if (m_Spinner == null) return;
        if (m_SpinnerTitle != null) m_SpinnerTitle.Value = title;
        if (m_SpinnerText != null) m_SpinnerText.Value = message;
        m_Spinner.SetActive(true);
    }

    public void HideSpinner() => m_Spinner?.SetActive(false);

    protected override void Update()
    {
        if (m_Ring != null && m_Spinner is { ActiveSelf: true }) m_Ring.LocalRotation -= 300f * Time.unscaledDeltaTime;
    }
}
