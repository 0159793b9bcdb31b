namespace Quillbrook.Data;

/// Shipped content that the game cannot run without is missing or broken. The message names the
/// file (and the row) so it can be fixed; start-up stops with it.
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
    public ContentException(string message, Exception inner) : base(message, inner) { }
}
