using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;

namespace Quillbrook.UI;

/// The store's part of the window manager: its confirmation dialog, which lies over every window
/// and is not one of the manager's windows, and a toast with a text of its own.
public partial class GameUIManager
{
    public StoreDialog? m_StoreDialog;

    Vector2? _toastLabelSize, _toastSize;

    /// The toast with this text, grown for its lines, and up long enough to read an address.
    public void ShowToast(string text)
    {
        if (m_PromptText == null || m_systemPrompt == null) return;
        var prompt = m_systemPrompt;
        var label = m_PromptText;
        var t = prompt.Transform;
        var labelSize = _toastLabelSize ??= label.Transform.SizeDelta;
        var size = _toastSize ??= t.SizeDelta;
        var lines = text.Count(c => c == '\n') + 1;
        var height = Math.Max(size.Y, 50f + lines * 38f);
        t.SizeDelta = new Vector2(660, height);
        label.Transform.SizeDelta = new Vector2(620, height - 30f);
        label.Value = text;
        label.FontSize = 28;
        label.Bold = false;
        // a long address shrinks to one line rather than breaking inside a name
        label.Wrap = false;
        if (label.Transform.ChildCount > 0) label.Transform.GetChild(0).SceneObject.SetActive(false);
        prompt.SetActive(true);
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, 0.3f).OnComplete(() =>
            t.ScaleTo(0f, 0.3f).SetDelay(3f).OnComplete(() =>
            {
                prompt.SetActive(false);
                // the other toasts keep their one-line look
                t.SizeDelta = size;
                label.Transform.SizeDelta = labelSize;
                label.Bold = true;
                label.Wrap = true;
            }));
    }
}
