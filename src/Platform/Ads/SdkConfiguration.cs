namespace Quillbrook.Platform;

/// What the mediation SDK reports once it is up.
public sealed class SdkConfiguration
{
    public ConsentDialogState ConsentDialogState { get; init; }
    public string CountryCode { get; init; } = "";
}
