namespace Quillbrook.Services;

/// One button of a dialog with any number of buttons.
public readonly record struct NativePopupAction(string buttonText, Action? action);
