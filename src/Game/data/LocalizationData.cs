namespace Quillbrook.Data;

/// One row of a localisation sheet: a text key with its English and Chinese text.
[Serializable]
public sealed class LocalizationData : ICloneable
{
    public string? Key;
    public string? En;
    public string? Zh;

    public object Clone() => MemberwiseClone();
}
