namespace Quillbrook.Data;

/// A content table: its rows in file order under "Data".
public class DataJsonBase<T> where T : class, ICloneable
{
    public List<T>? Data;

    /// Appends a row of this table's type; anything else is ignored.
    public void AddData(object? obj)
    {
        if (obj is not T row) return;
        (Data ??= new List<T>()).Add(row);
    }

    /// A copy of the table with every row copied, or null when it has no rows.
    public DataJsonBase<T>? Clone()
    {
        if (Data == null || Data.Count == 0) return null;
        var copy = (DataJsonBase<T>)Activator.CreateInstance(GetType())!;
        copy.Data = new List<T>(Data.Count);
        foreach (var row in Data) copy.Data.Add((T)row.Clone());
        return copy;
    }
}
