/*
 * Holds the fixed sizes, limits and frame rates that the bricks and the board loop work with, and
 * picks a directory name by the running platform.
 */
using Quillbrook.Data;

namespace Quillbrook.Gameplay;

/// Numbers shared by the board and the loop.
public static class GameConstant
{
    public const int GameFrameRate = 60;
    public const int HighLevelFrameRate = 60;
    public const int MidLevelFrameRate = 45;
    public const int LowLevelFrameRate = 30;
    public const int BrickSize = 105;
    public const int BrickMaxValue = 8192;
    /// <summary>
    /// New bricks start at this height, and a game is lost once the longest column reaches it.
    /// </summary>
    public const int GameOverHeight = -744;
    public const SkinType DefType = SkinType.DAY;

    public static string PlatformDirectory =>
        OperatingSystem.IsAndroid() ? "Android" : OperatingSystem.IsIOS() ? "iOS" : "Windows";
}
