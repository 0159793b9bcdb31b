using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;

namespace Quillbrook;

/// The store's part of the window manager: its confirmation dialog, which lies over every window
/// and is not one of the manager's windows, and a toast with a text of its own.
public partial class GameUIManager
{
    public StoreDialog? m_StoreDialog;

    Vector2? _toastLabelSize;

    /// The toast with this text, grown for its lines, and up long enough to read an address.
    public void ShowToast(string text)
    {
        if (m_PromptText == null || m_systemPrompt == null) return;
        var prompt = m_systemPrompt;
        var label = m_PromptText;
        var t = prompt.Transform;
        var lines = text.Count(c => c == '\n') + 1;
        var height = Math.Max(150f, 60f + lines * 46f);
        var labelSize = _toastLabelSize ??= label.Transform.SizeDelta;
        t.SizeDelta = new Vector2(t.SizeDelta.X, height);
        label.Transform.SizeDelta = new Vector2(labelSize.X, height - 30f);
        label.Value = text;
        label.FontSize = 30;
        if (label.Transform.ChildCount > 0) label.Transform.GetChild(0).SceneObject.SetActive(false);
        prompt.SetActive(true);
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, 0.3f).OnComplete(() =>
            t.ScaleTo(0f, 0.3f).SetDelay(3f).OnComplete(() =>
            {
                prompt.SetActive(false);
                // the other toasts keep their one-line label
                label.Transform.SizeDelta = labelSize;
            }));
    }
}
