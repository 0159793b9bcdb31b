using Quillbrook.Engine;

namespace Quillbrook.Tests.flow;

/// A data folder kept across launches of the game, removed at the end.
public sealed class DataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillbrook-flow-" + Guid.NewGuid().ToString("N"));

    public DataFolder() => Directory.CreateDirectory(Path);

    /// Writes keys into the preference file as an earlier launch would have left them.
    public void Write(Action<PreferenceStore> fill)
    {
        var p = new PreferenceStore(System.IO.Path.Combine(Path, PreferenceStore.FileName));
        fill(p);
        Assert.True(p.Save());
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
