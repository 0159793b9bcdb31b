namespace Quillbrook.Platform.Purchasing;

/// Store-specific extras of the initialised store.
public interface IExtensionProvider
{
    T? GetExtension<T>() where T : class;
}
