using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// Plays clips through raylib's audio device. Each clip is loaded once from its WAV bytes, with a
/// few aliases so the same sound can overlap itself. Without a device the game stays silent.
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const int VOICES_PER_CLIP = 4;

    sealed class Voices
    {
        public Sound Source;
        public readonly Sound[] Aliases = new Sound[VOICES_PER_CLIP];
        public int Next;
    }

    readonly Dictionary<AudioClip, Voices> _loaded = new();
    bool _open;

    public bool IsAvailable => _open;

    public RaylibAudioBackend()
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        _open = Raylib.IsAudioDeviceReady();
        if (!_open) Log.Warning("audio: no sound device could be opened; the game is silent");
    }

    /// On a machine without a sound card the ALSA library prints a few dozen lines of its own while
    /// the device is probed; our one line says what matters, so its messages are dropped.
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaMessage);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format) { }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!_open) return;
        if (!_loaded.TryGetValue(clip, out var v))
        {
            v = Load(clip);
            if (v == null) return;
            _loaded[clip] = v;
        }
        var s = v.Aliases[v.Next];
        v.Next = (v.Next + 1) % VOICES_PER_CLIP;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(s);
    }

    static Voices? Load(AudioClip clip)
    {
        var wav = clip.ToWav();
        Wave wave;
        fixed (byte* data = wav)
        fixed (byte* kind = ".wav\0"u8)
            wave = Raylib.LoadWaveFromMemory((sbyte*)kind, data, wav.Length);
        if (wave.SampleCount == 0)
        {
            Log.Warning($"audio: clip {clip.Name} could not be loaded");
            return null;
        }
        var v = new Voices { Source = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        for (var i = 0; i < VOICES_PER_CLIP; i++) v.Aliases[i] = Raylib.LoadSoundAlias(v.Source);
        return v;
    }

    public void StopAll()
    {
        foreach (var v in _loaded.Values)
            foreach (var a in v.Aliases) Raylib.StopSound(a);
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var v in _loaded.Values)
        {
            foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.Source);
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
