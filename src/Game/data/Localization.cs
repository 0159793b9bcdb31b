namespace Quillbrook;

/// Label lookup. Until the text tables are loaded here every lookup gives its key back, which is
/// what a missing key gives anyway.
public class Localization : Singleton<Localization>
{
    public string GetLable(string key, int sheetIndex = 0) => key;

    public string GetLable(string key, object obj, int sheetIndex = 0) => key;
}
