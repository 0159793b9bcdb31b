namespace Quillbrook.Data;

/// The content tables by number. Callers pass the table's resource name themselves.
public enum JsonEnum
{
    ColorData = 0,
    LocalizationData0 = 1,
    Item = 2,
    Level = 3,
}
