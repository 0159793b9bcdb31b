using System.Globalization;
using Quillbrook.Data;

namespace Quillbrook.Gameplay;

/// The missions of level mode as plain rules: how a level row's mission text reads, and whether a
/// board with its merge counts has accomplished the mission. No scene; the level manager and the
/// level bot ask here.
public static class MissionRules
{
    const string TableFile = "Json/Level.json";
    public const int Columns = 5;
    static readonly int[] Values = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 4096, 8192];

    /// The mission data of a row: cell index -> target for Position (0 for an empty entry), value ->
    /// count for the pair kinds, in the order given; empty for any other kind. A text that does not
    /// read stops with a message naming the file, the row and the field.
    public static Dictionary<int, int> Parse(ShootLevel row)
    {
        var data = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(row.detail)) return data;
        var entries = row.detail.Split(',');
        switch (row.type)
        {
            case Missiontype.Position:
                for (var i = 0; i < entries.Length; i++)
                {
                    var e = entries[i].Trim();
                    var v = e.Length == 0 ? 0 : Number(e, row, i);
                    if (v != 0) BrickValue(v, row, i);
                    data[i] = v;
                }
                break;
            case Missiontype.Mergenum:
            case Missiontype.Existnum:
                if (entries.Length % 2 != 0)
                    throw Fault(row, $"has {entries.Length} entries, not pairs of value and count");
                for (var i = 0; i < entries.Length; i += 2)
                {
                    var value = BrickValue(Number(entries[i].Trim(), row, i), row, i);
                    var count = Number(entries[i + 1].Trim(), row, i + 1);
                    if (count < 0) throw Fault(row, $"entry {i + 1} '{entries[i + 1].Trim()}' is not a count");
                    data[value] = count;
                }
                break;
        }
        return data;
    }

    static int Number(string text, ShootLevel row, int index)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        throw Fault(row, $"entry {index} '{text}' is not a number");
    }

    static int BrickValue(int v, ShootLevel row, int index)
    {
        if (ShotValues.IsBrickValue(v)) return v;
        throw Fault(row, $"entry {index} '{v}' is not a brick value");
    }

    static ContentException Fault(ShootLevel row, string what) =>
        new($"{TableFile}: Level {row.Level}: detail {what}");

    /// Whether the mission is accomplished on this board. Position: every target cell holds its own
    /// target value; Mergenum: every listed value was produced by merges often enough in this game
    /// (the bricks need not still be there); Existnum: the board holds enough of every listed value
    /// at the same moment. Any other kind is accomplished at once.
    public static bool IsAccomplished(Missiontype kind, IReadOnlyDictionary<int, int> mission, BoardModel board, IReadOnlyDictionary<int, int>? merges)
    {
        switch (kind)
        {
            case Missiontype.Position:
                foreach (var i in mission.Keys.OrderBy(k => k))
                {
                    var target = mission[i];
                    if (target == 0) continue;
                    int col = i % Columns, row = i / Columns;
                    if (board.Length(col) <= row || board.Value(col, row) != target) return false;
                }
                return true;
            case Missiontype.Mergenum:
                foreach (var v in Values)
                    if (mission.TryGetValue(v, out var need) && (merges == null || !merges.TryGetValue(v, out var got) || got < need)) return false;
                return true;
            case Missiontype.Existnum:
                foreach (var v in Values)
                    if (mission.TryGetValue(v, out var need) && board.CountOf(v) < need) return false;
                return true;
            default:
                return true;
        }
    }

    /// The target cells of a position mission, as (column, row, value), in index order.
    public static IEnumerable<(int Column, int Row, int Value)> Targets(IReadOnlyDictionary<int, int> mission)
    {
        foreach (var i in mission.Keys.OrderBy(k => k))
            if (mission[i] != 0) yield return (i % Columns, i / Columns, mission[i]);
    }
}
