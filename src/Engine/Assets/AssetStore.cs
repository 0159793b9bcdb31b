namespace Quillbrook.Engine;

// placeholder until the asset store lands
public sealed class AssetStore
{
    readonly AppInfo _app;
    public AssetStore(AppInfo app) => _app = app;
    public IEnumerable<T> LoadAll<T>(string prefix) where T : class => [];
}
