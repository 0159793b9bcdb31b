namespace Quillbrook.UI;

/// What the message box shows.
public enum EMessageType
{
    Unkown = 0,
    Help = 1,
    UnlockBox = 2,
}
