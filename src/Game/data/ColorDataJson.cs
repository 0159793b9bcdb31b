namespace Quillbrook.Data;

/// The colour/text theme table, read from "ColorData".
public sealed class ColorDataJson : DataJsonBase<ColorData>
{
    /// The rows by their Key; a row without a key or a second row with the same key is a content error.
    public Dictionary<string, ColorData> ToMap(string file = "Json/ColorData.json")
    {
        var map = new Dictionary<string, ColorData>(StringComparer.Ordinal);
        if (Data == null) return map;
        for (var i = 0; i < Data.Count; i++)
        {
            var row = Data[i];
            if (string.IsNullOrEmpty(row.Key)) throw new ContentException($"{file}: row {i + 1} has no Key");
            if (!map.TryAdd(row.Key, row)) throw new ContentException($"{file}: row {i + 1} repeats the Key '{row.Key}'");
        }
        return map;
    }
}
