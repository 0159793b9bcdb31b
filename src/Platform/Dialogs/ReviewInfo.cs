namespace Quillbrook.Platform;

/// The token one review flow is launched with; good for one launch.
public sealed class ReviewInfo
{
    internal bool Used;
}
