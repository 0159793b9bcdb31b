namespace Quillbrook.Consent;

/// One named text of the consent document.
public sealed class GdprTextItem
{
    public string name { get; set; } = "";
    public string text { get; set; } = "";
}
