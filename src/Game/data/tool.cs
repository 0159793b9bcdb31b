using Quillbrook.Gameplay;

// the name is the one the rest of the game calls
#pragma warning disable CS8981
using System.Numerics;
using Quillbrook.Engine;

namespace Quillbrook.Data;

/// Small helpers used across the game.
public static class tool
{
    /// An HTML colour ("#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA", the '#' optional); anything else is opaque white.
    public static Color HexcolorTofloat(string? hex) => hex == null ? Color.White : Color.FromHex(hex);

    public static Color ChangeAlpha(Color color, float alpha) => color.WithAlpha(Mathf.Clamp01(alpha));

    /// The level-table row at a zero-based index; reads the whole table each call.
    public static ShootLevel getLevelFromJson(int level)
    {
        var table = ReadJson.Require<ShootLevelJson>("Level");
        var rows = table.Data ?? new List<ShootLevel>();
        if (level < 0 || level >= rows.Count) throw new ArgumentOutOfRangeException(nameof(level), level, $"the level table has {rows.Count} rows");
        return rows[level];
    }

    public static void SetLocalPositionX(Transform node, float x) { var p = node.LocalPosition; node.LocalPosition = new Vector3(x, p.Y, p.Z); }
    public static void SetLocalPositionY(Transform node, float y) { var p = node.LocalPosition; node.LocalPosition = new Vector3(p.X, y, p.Z); }
    public static void SetLocalPositionZ(Transform node, float z) { var p = node.LocalPosition; node.LocalPosition = new Vector3(p.X, p.Y, z); }
}
