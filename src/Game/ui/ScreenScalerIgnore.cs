using Quillbrook.Engine;

namespace Quillbrook.UI;

/// Marks a camera or canvas that the screen scaler leaves alone.
public sealed class ScreenScalerIgnore : Behaviour
{
}
