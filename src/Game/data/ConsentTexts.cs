namespace Quillbrook.Data;

/// The language sheet of the consent window's own labels (the publisher's texts come from its
/// document and are shown as sent).
public static class ConsentTexts
{
    public const int Sheet = 3;
}
