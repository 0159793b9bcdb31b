namespace Quillbrook.Engine;

/// The preference file is there but cannot be read (no permission, an I/O error, not a plain
/// file). Unlike a damaged file it is left where it is: the player's progress may be fine, so the
/// game must not start over on top of it.
public sealed class PreferenceFileUnreadableException : IOException
{
    public string FilePath { get; }

    public PreferenceFileUnreadableException(string path, string problem, Exception? inner = null)
        : base($"cannot read the saved progress {path}: {problem}", inner)
    {
        FilePath = path;
    }
}
