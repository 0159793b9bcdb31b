using Quillbrook.Engine;

namespace Quillbrook;

/// Small shared helpers.
#pragma warning disable CS8981 // the helper keeps its lower-case name
public static class tool
{
    /// "#RRGGBB" or "#RRGGBBAA" to a colour; anything unreadable is opaque white.
    public static Color HexcolorTofloat(string hex) => Color.FromHex(hex ?? "");
}
