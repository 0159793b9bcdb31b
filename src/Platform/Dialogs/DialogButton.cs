namespace Quillbrook.Platform;

/// One button of a native dialog and what pressing it does.
public sealed record DialogButton(string Text, Action? OnPress);
