namespace Quillbrook.Engine;

/// The game's way to make sounds: a master volume and a mute switch in front of the backend. A
/// backend that fails is logged, one line per failed call, and the game carries on.
public sealed class AudioSystem : IDisposable
{
    float _volume = 1f;
    bool _muted;

    public AudioSystem(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// Master volume, 0..1; every sound is scaled by it.
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// While muted nothing plays; muting also stops what is playing.
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            if (value) StopAll();
        }
    }

    public bool IsAvailable
    {
        get
        {
            try { return Backend.IsAvailable; }
            catch (Exception e) { Fail("check the sound device", e); return false; }
        }
    }

    /// Plays the clip once over whatever is playing. Volume is clipped to 0..1 and scaled by the
    /// master volume; a pitch that is not a positive number plays at the clip's own speed.
    public void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || _muted) return;
        var v = (float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f)) * _volume;
        if (v <= 0f) return;
        if (!(pitch > 0f) || float.IsInfinity(pitch)) pitch = 1f;
        try
        {
            if (!Backend.IsAvailable) return;
            Backend.Play(clip, v, pitch);
        }
        catch (Exception e)
        {
            Fail($"play {clip.Name}", e);
        }
    }

    public void StopAll()
    {
        try { Backend.StopAll(); }
        catch (Exception e) { Fail("stop the sounds", e); }
    }

    public void Dispose()
    {
        try { Backend.Dispose(); }
        catch (Exception e) { Fail("close the sound device", e); }
    }

    static void Fail(string what, Exception e) => Log.Warning($"audio: could not {what}: {e.GetType().Name}: {e.Message}");
}
