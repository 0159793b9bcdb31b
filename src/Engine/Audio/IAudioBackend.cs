namespace Quillbrook.Engine;

/// What plays sounds on the machine. The audio system calls it with volume and pitch already worked out.
public interface IAudioBackend : IDisposable
{
    /// False when there is no sound device; nothing is sent to it then.
    bool IsAvailable { get; }
    /// Starts the clip once; volume 0..1, pitch 1 is the clip's own speed.
    void Play(AudioClip clip, float volume, float pitch);
    void StopAll();
}

/// One request the silent backend received.
public readonly record struct PlayedSound(AudioClip Clip, float Volume, float Pitch);

/// A backend that makes no sound: headless runs and tests use it, and read <see cref="Played"/>.
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable { get; set; } = true;
    public List<PlayedSound> Played { get; } = new();
    public int StopAllCalls { get; private set; }
    public bool IsDisposed { get; private set; }

    public void Play(AudioClip clip, float volume, float pitch) => Played.Add(new PlayedSound(clip, volume, pitch));
    public void StopAll() => StopAllCalls++;
    public void Dispose() => IsDisposed = true;
}
