namespace Quillbrook.Data;

/// Every language sheet the game shows texts from. The start-up content check reads all of them,
/// whether a label, a window built later or only code reads the sheet.
public static class LanguageSheets
{
    /// The game's own lookups and most labels.
    public const int Game = 0;

    /// A few labels of the home and results windows.
    public const int Windows = 1;

    public static readonly IReadOnlyList<int> All = [Game, Windows, StoreTexts.Sheet, ConsentTexts.Sheet];
}
