namespace Quillbrook.UI;

/// Kinds of the short toast.
public enum ESystemTipType
{
    coming = 0,
    SkinNotEnough = 1,
    LevelUnlockNotEnough = 2,
    CallbackFail = 3,
    /// The progress could not be written to disk.
    SaveFailed = 4,
}
