namespace Quillbrook.Platform;

/// The desktop's native dialog package: message, two-button, many-button and rate dialogs and a
/// spinner, drawn by the window's view. A dialog closes before its button's action runs, so an
/// action may open the next one. Dialogs opened over each other stack; the newest is the one shown.
/// Main thread only.
public sealed class NativeDialogs
{
    readonly INativeDialogView? _view;
    readonly Action<string> _openUrl;
    readonly List<DialogContent> _open = new();

    public NativeDialogs(INativeDialogView? view, Action<string> openUrl)
    {
        _view = view;
        _openUrl = openUrl;
    }

    /// The dialog on top; null when none is open.
    public DialogContent? Top => _open.Count == 0 ? null : _open[^1];
    public int OpenCount => _open.Count;
    public bool IsSpinnerShowing { get; private set; }
    public string SpinnerTitle { get; private set; } = "";

    public void ShowMessage(string title, string message, string button, Action? onAction, Action? onDismiss) =>
        Open(new DialogContent(title, message, new[] { new DialogButton(button, onAction) }, onDismiss));

    public void ShowDialog(string title, string message, string first, string second, Action? onFirst, Action? onSecond, Action? onDismiss) =>
        Open(new DialogContent(title, message, new[] { new DialogButton(first, onFirst), new DialogButton(second, onSecond) }, onDismiss));

    public void ShowCustom(string title, string message, IReadOnlyList<DialogButton> buttons, Action? onDismiss) =>
        Open(new DialogContent(title, message, buttons.ToArray(), onDismiss));

    /// The rate dialog: its rate button opens the store page before the caller hears of it; a press
    /// beside it counts as "later".
    public void ShowRate(string title, string message, string rate, string cancel, string later, string storePage,
        Action? onRate, Action? onCancel, Action? onLater) =>
        Open(new DialogContent(title, message, new[]
        {
            new DialogButton(rate, () =>
            {
                if (storePage.Length > 0) _openUrl(storePage);
                onRate?.Invoke();
            }),
            new DialogButton(cancel, onCancel),
            new DialogButton(later, onLater),
        }, onLater));

    /// Opens any dialog above the ones open.
    public void Open(DialogContent dialog)
    {
        _open.Add(dialog);
        _view?.Show(dialog);
    }

    /// Presses button `index` of the dialog on top.
    public void Press(int index)
    {
        var top = Top;
        if (top == null || index < 0 || index >= top.Buttons.Count) return;
        Close(top);
        top.Buttons[index].OnPress?.Invoke();
    }

    /// A press beside the dialog on top: closes it when it may be dismissed.
    public void Dismiss()
    {
        var top = Top;
        if (top?.OnDismiss == null) return;
        Close(top);
        top.OnDismiss();
    }

    /// A press on star `n` (1 based) of the dialog on top.
    public void PressStar(int n)
    {
        var top = Top;
        if (top == null || top.Stars == 0 || n < 1 || n > top.Stars) return;
        Close(top);
        top.OnStars?.Invoke(n);
    }

    void Close(DialogContent dialog)
    {
        _open.Remove(dialog);
        _view?.Show(Top);
    }

    public void ShowSpinner(string title, string message)
    {
        IsSpinnerShowing = true;
        SpinnerTitle = title;
        _view?.ShowSpinner(title, message);
    }

    public void HideSpinner()
    {
        if (!IsSpinnerShowing) return;
        IsSpinnerShowing = false;
        _view?.HideSpinner();
    }
}
