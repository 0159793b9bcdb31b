namespace Quillbrook.Platform.Purchasing;

/// The entry of the store: starts the initialisation on a worker thread; its answer reaches the
/// listener on the main thread.
public static class StorePurchasing
{
    public static void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(builder);
        new SimulatedStore(builder.Module, builder.products, listener).Start();
    }
}
