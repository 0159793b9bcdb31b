using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Authoring.Art;
using Quillbrook.Authoring.Windows;
using Quillbrook.Gameplay;

namespace Quillbrook.Data;

/// The start-up check of the shipped tables: the flow controller runs it first, so a missing or
/// broken table stops the game with one message naming the file (and the row) instead of failing
/// later inside a window.
public static class GameContent
{
    public static void Check()
    {
        var themes = ReadJson.Require<ColorDataJson>("ColorData").ToMap();
        CheckSkins(themes.Keys);
        foreach (var index in SheetsInUse())
        {
            var name = "LocalizationData" + index.ToString(CultureInfo.InvariantCulture);
            var sheet = ReadJson.Require<LocalizationDataJson>(name);
            if (sheet.Data == null || sheet.Data.Count == 0)
                throw new ContentException($"Json/{name}.json: the sheet has no rows");
        }
        var levels = ReadJson.Require<ShootLevelJson>("Level");
        if (levels.Data == null || levels.Data.Count == 0)
            throw new ContentException("Json/Level.json: the table has no rows");
        var seen = new HashSet<int>();
        for (var i = 0; i < levels.Data.Count; i++)
        {
            var row = levels.Data[i];
            if (!seen.Add(row.Level)) throw new ContentException($"Json/Level.json: row {i + 1} repeats Level {row.Level}");
            GameLevelManger.ParsePicture(row);
            GameLevelManger.ParseDetail(row);
        }
    }

    /// The skin sheet: its rows, and the board and window look of each, as the art will read them.
    static void CheckSkins(ICollection<string>? themes)
    {
        foreach (var row in ReadJson.Require<SkinDataJson>(SkinDataJson.Table).Rows(themes))
        {
            SkinStyle.From(row);
            WindowStyle.From(row);
        }
    }

    /// Whether the art can be drawn from the skin sheet; when not, Check says why.
    public static bool SkinsReadable()
    {
        try
        {
            CheckSkins(null);
            return true;
        }
        catch (ContentException)
        {
            return false;
        }
    }

    /// Every sheet the game shows texts from, and any other sheet a label of the scene reads.
    static SortedSet<int> SheetsInUse()
    {
        var sheets = new SortedSet<int>(LanguageSheets.All);
        if (Scene.CurrentOrNull is { } scene)
            foreach (var label in scene.FindObjectsOfType<LocalizationLable>(includeInactive: true))
                sheets.Add(label.sheetIndex);
        return sheets;
    }
}
