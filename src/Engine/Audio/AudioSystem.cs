namespace Quillbrook.Engine;

// placeholders until the audio model lands
public sealed class AudioClip { public string Name = ""; }
public interface IAudioBackend { }
public sealed class NullAudioBackend : IAudioBackend { }
public sealed class AudioSystem
{
    public AudioSystem(IAudioBackend backend) => Backend = backend;
    public IAudioBackend Backend { get; }
}
