namespace Quillbrook.Engine;

/// A sound player on an object: its own clip, volume and pitch, played through the scene's audio
/// system. With <see cref="PlayOnAwake"/> it plays each time it becomes enabled, so set the clip on
/// a template or while the object is inactive.
public sealed class AudioSource : Behaviour
{
    float _volume = 1f;

    public AudioClip? Clip;
    public float Pitch = 1f;
    public bool Mute;
    public bool PlayOnAwake;

    /// 0..1, scaled further by the master volume.
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// Plays the source's clip, unless the source is muted or not running.
    public void Play() => PlayOneShot(Clip, 1f);

    /// Plays another clip with this source's settings, the volume scaled by this one.
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || Mute || !IsActiveAndEnabled) return;
        var audio = (SceneObject.Scene ?? Scene.CurrentOrNull)?.Audio;
        audio?.PlayOneShot(clip, _volume * Math.Clamp(volume, 0f, 1f), Pitch);
    }
}
