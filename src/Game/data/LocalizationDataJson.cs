namespace Quillbrook.Data;

/// One localisation sheet, read from "LocalizationData" + the sheet index.
public sealed class LocalizationDataJson : DataJsonBase<LocalizationData> { }
