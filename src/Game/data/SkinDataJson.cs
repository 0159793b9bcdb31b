using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Gameplay;

namespace Quillbrook.Data;

/// The skin sheet, read from "SkinData": a row per skin. Adding a skin is a row here (and its art
/// recipes when it needs a look the recipes do not draw yet).
public sealed class SkinDataJson : DataJsonBase<SkinData>
{
    public const string Table = "SkinData";
    public const string File = "Json/" + Table + ".json";

    /// The rows in catalogue order (by Order, then as written), each one checked: a skin the
    /// stored format knows keeps its name and bundle, nothing repeats, and every theme key is one
    /// of the given theme rows (when given). A bad row is a content error naming it.
    public List<SkinData> Rows(ICollection<string>? themes = null)
    {
        if (Data == null || Data.Count == 0) throw new ContentException($"{File}: the sheet has no rows");
        var types = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var orders = new HashSet<int>();
        for (var i = 0; i < Data.Count; i++)
        {
            var row = Data[i] ?? throw new ContentException($"{File}: row {i + 1} is empty");
            row.Where = $"{File}: row {i + 1}" + (string.IsNullOrEmpty(row.Name) ? "" : $" ({row.Name})");
            CheckIdentity(row);
            if (!types.Add(row.Type)) throw Bad(row, $"repeats Type {row.Type}");
            if (!names.Add(row.Name!)) throw Bad(row, $"repeats the Name '{row.Name}'");
            if (!orders.Add(row.Order)) throw Bad(row, $"repeats Order {row.Order}");
            if (row.Price < 0) throw Bad(row, $"has a negative Price {row.Price}");
            if (string.IsNullOrEmpty(row.Theme)) throw Bad(row, "has no Theme");
            if (themes != null && !themes.Contains(row.Theme)) throw Bad(row, $"names the Theme '{row.Theme}', which Json/ColorData.json has no row for");
            if (row.Board == null) throw Bad(row, "has no Board");
            if (row.Window == null) throw Bad(row, "has no Window");
            foreach (var (value, hex) in row.Effect ?? new())
            {
                if (value < 2 || value > GameConstant.BrickMaxValue || (value & (value - 1)) != 0)
                    throw Bad(row, $"has an Effect colour for {value}, which is no brick value");
                Colour(hex, $"{row.Where}: Effect {value}");
            }
        }
        if (!types.Contains((int)GameConstant.DefType))
            throw new ContentException($"{File}: no row for {GameConstant.DefType}, the skin every other one falls back to");
        return Data.OrderBy(r => r.Order).ToList();
    }

    static void CheckIdentity(SkinData row)
    {
        if (string.IsNullOrEmpty(row.Name) || !row.Name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw Bad(row, $"has no usable Name '{row.Name}' (letters, digits and '_': it is a folder and a stored name)");
        if (row.Type <= 0) throw Bad(row, $"has Type {row.Type}; skins count from 1");
        // the saves name skins by these: a known skin keeps the name and value it has always had
        if (Enum.IsDefined((SkinType)row.Type) && ((SkinType)row.Type).ToString() != row.Name)
            throw Bad(row, $"has Type {row.Type}, which is the skin {(SkinType)row.Type}, not '{row.Name}'");
        if (Enum.GetNames<SkinType>().Contains(row.Name) && (int)Enum.Parse<SkinType>(row.Name) != row.Type)
            throw Bad(row, $"is named {row.Name}, which is the skin of Type {(int)Enum.Parse<SkinType>(row.Name)}, not {row.Type}");
        if (string.IsNullOrEmpty(row.Bundle)) throw Bad(row, "has no Bundle");
        if (Enum.IsDefined((Bundlename)row.Type) && ((Bundlename)row.Type).ToString() != row.Bundle)
            throw Bad(row, $"has the Bundle '{row.Bundle}'; Type {row.Type} comes in '{(Bundlename)row.Type}'");
    }

    static ContentException Bad(SkinData row, string what) => new($"{row.Where} {what}");

    /// A colour of the sheet: "#RRGGBB" or "#RRGGBBAA"; anything else is a content error.
    public static Color Colour(string? text, string where)
    {
        if (text is not { Length: 7 or 9 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            throw new ContentException($"{where} '{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
        return Color.FromHex(text);
    }

    /// The sheet of the content registry, in catalogue order; missing or broken is a content error.
    public static List<SkinData> Read() => ReadJson.Require<SkinDataJson>(Table).Rows();

    /// The row of a skin, or DAY's for a skin the sheet does not have.
    public static SkinData RowOf(SkinType type)
    {
        var rows = Read();
        return rows.FirstOrDefault(r => r.SkinType == type) ?? rows.First(r => r.SkinType == GameConstant.DefType);
    }

    /// The sheet's rows, or none when it is missing or broken: the start-up check names the fault
    /// once, so the defaults taken from the sheet stay quiet about it.
    public static List<SkinData> ReadOrNone()
    {
        try { return Read(); }
        catch (ContentException) { return new List<SkinData>(); }
    }

    /// The merge spark colours by skin, for the skins that have them.
    public static Dictionary<SkinType, Dictionary<int, string>> EffectColours(IEnumerable<SkinData> rows)
    {
        var map = new Dictionary<SkinType, Dictionary<int, string>>();
        foreach (var row in rows)
            if (row.Effect != null) map[row.SkinType] = new Dictionary<int, string>(row.Effect);
        return map;
    }
}
