namespace Quillbrook.Platform;

/// Draws the native dialogs in the window: the dialog on top (null: none) and the spinner.
public interface INativeDialogView
{
    void Show(DialogContent? top);
    void ShowSpinner(string title, string message);
    void HideSpinner();
}
