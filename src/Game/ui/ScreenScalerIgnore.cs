using Quillbrook.Engine;

namespace Quillbrook;

/// Marks a camera or canvas that the screen scaler leaves alone.
public sealed class ScreenScalerIgnore : Behaviour
{
}
