namespace Quillbrook.Data;

/// The per-language picture for a picture shown outside the interface canvas. Our engine draws
/// every picture with an image, so it is the same behaviour as LocalizationImage under its own name.
public sealed class LocalizationSpriteRenderer : LocalizationImage
{
}
