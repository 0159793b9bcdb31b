namespace Quillbrook.Data;

/// The languages of the texts. The names also end the names of per-language pictures.
public enum LanguageEnum
{
    ChineseSimplified = 0,
    ChineseTraditional = 1,
    English = 2,
}
