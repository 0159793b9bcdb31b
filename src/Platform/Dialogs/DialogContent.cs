namespace Quillbrook.Platform;

/// What one native dialog shows: a title, a message, its buttons in order, and what a press
/// beside the dialog does (null: such a press does nothing). With `Stars` above zero a row of that
/// many stars sits above the buttons and a press on star n calls `OnStars(n)`.
public sealed record DialogContent(string Title, string Message, IReadOnlyList<DialogButton> Buttons, Action? OnDismiss,
    int Stars = 0, Action<int>? OnStars = null);
