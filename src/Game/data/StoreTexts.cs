namespace Quillbrook.Data;

/// The language sheet of the store's and the coin shop's own texts.
public static class StoreTexts
{
    public const int Sheet = 2;
}
