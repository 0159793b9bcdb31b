/*
 * Checks how AudioSystem turns a request for a sound into a call on its backend, first alone and
 * then through AudioSource components in a stepped scene. NullAudioBackend records what arrives,
 * so the tests read its Played list and StopAllCalls count instead of listening. BrokenBackend
 * throws from each of its members to show that failures end as log warnings. Running builds the
 * scene the source cases start from, and its caller must dispose the host it returns.
 */
using Quillbrook.Engine;
using Quillbrook.Tests.Prefs;

namespace Quillbrook.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    static readonly AudioClip Pop = new("pop", [0.5f, -0.5f], 8000);
    static readonly AudioClip Chime = new("chime", [0.25f], 8000);

    readonly CapturedLog _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The rows fix the arithmetic: 0.5 master times 0.5 volume gives 0.25. A master of 2 with
    /// volume 0.5 must give 0.5, so the master is limited to 1 before multiplying; limiting only
    /// the product would give 1. A pitch of -1 or NaN falls back to 1, while a NaN volume plays
    /// nothing.
    /// </summary>
    [Theory]
    // muted, master volume, volume, pitch, device there; what reaches the backend (NaN: nothing)
    [InlineData(false, 1f, 1f, 1f, true, 1f, 1f)]
    [InlineData(true, 1f, 1f, 1f, true, float.NaN, 0f)]
    [InlineData(false, 0.5f, 0.5f, 1.5f, true, 0.25f, 1.5f)]
    [InlineData(false, 0f, 1f, 1f, true, float.NaN, 0f)]
    [InlineData(false, 1f, 0f, 1f, true, float.NaN, 0f)]
    [InlineData(false, 1f, 3f, 1f, true, 1f, 1f)]
    [InlineData(false, 2f, 0.5f, 1f, true, 0.5f, 1f)]
    [InlineData(false, 1f, float.NaN, 1f, true, float.NaN, 0f)]
    [InlineData(false, 1f, 1f, -1f, true, 1f, 1f)]
    [InlineData(false, 1f, 1f, float.NaN, true, 1f, 1f)]
    [InlineData(false, 1f, 1f, 1f, false, float.NaN, 0f)]
    public void One_shots_reach_the_backend_with_the_volume_worked_out(bool muted, float master, float volume, float pitch, bool available, float playedVolume, float playedPitch)
    {
        var backend = new NullAudioBackend { IsAvailable = available };
        var audio = new AudioSystem(backend) { Muted = muted, Volume = master };

        audio.PlayOneShot(Pop, volume, pitch);

        if (float.IsNaN(playedVolume))
        {
            Assert.Empty(backend.Played);
        }
        else
        {
            var played = Assert.Single(backend.Played);
            Assert.Same(Pop, played.Clip);
            Assert.Equal(playedVolume, played.Volume, 5);
            Assert.Equal(playedPitch, played.Pitch);
        }
        // Silence for any of these reasons is normal use, so not even the missing device may log a
        // line.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Muting_stops_what_plays_and_keeps_it_quiet_until_unmuted()
    {
        var backend = new NullAudioBackend();
        var audio = new AudioSystem(backend);

        audio.Muted = true;
        // Setting the same value again must not stop the backend a second time, hence the count of
        // 1 below.
        audio.Muted = true;
        audio.PlayOneShot(Pop);
        Assert.Equal(1, backend.StopAllCalls);
        Assert.Empty(backend.Played);

        audio.Muted = false;
        // The request refused while muted is not kept for later: only this one is in Played.
        audio.PlayOneShot(Pop);
        Assert.Equal(1, backend.StopAllCalls);
        Assert.Single(backend.Played);
    }

    sealed class BrokenBackend : IAudioBackend
    {
        public bool IsAvailable => throw new InvalidOperationException("device unplugged");
        public void Play(AudioClip clip, float volume, float pitch) => throw new InvalidOperationException("device unplugged");
        public void StopAll() => throw new InvalidOperationException("device unplugged");
        public void Dispose() => throw new InvalidOperationException("device unplugged");
    }

    [Fact]
    public void A_failing_backend_is_logged_once_per_call_and_never_throws()
    {
        var audio = new AudioSystem(new BrokenBackend());

        audio.PlayOneShot(Pop);
        audio.StopAll();
        audio.Muted = true;
        Assert.False(audio.IsAvailable);
        audio.Dispose();

        // One warning each for PlayOneShot, StopAll, setting Muted, reading IsAvailable and
        // Dispose; setting Muted counts because it stops the backend.
        Assert.Equal(5, _log.Warnings.Count);
        Assert.Contains("pop", _log.Warnings[0]);
        Assert.All(_log.Warnings, l => Assert.Contains("device unplugged", l));
    }

    // ---- the audio source in a running scene --------------------------------------------------

    static (HeadlessHost Host, NullAudioBackend Backend, AudioSource Source) Running()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Speaker");
        var source = template.AddComponent<AudioSource>();
        source.Clip = Pop;
        source.Volume = 0.5f;
        source.Pitch = 1.25f;
        // Copying the component copies its whole object and returns the matching component. The
        // template itself stays inactive, so the tests must work on the copy.
        var live = Component.Instantiate(source);
        host.Step();
        return (host, (NullAudioBackend)host.Scene.Audio.Backend, live);
    }

    /// <summary>
    /// Each setup changes at most one thing on a source with volume 0.5 and pitch 1.25; NaN again
    /// stands for nothing played. A master of 0.5 gives 0.5 × 0.5 = 0.25.
    /// </summary>
    public static TheoryData<string, Action<AudioSource, AudioSystem>, float> SourceCases => new()
    {
        { "plays its clip at its volume", (_, _) => { }, 0.5f },
        { "scaled by the master volume", (_, a) => a.Volume = 0.5f, 0.25f },
        { "muted source", (s, _) => s.Mute = true, float.NaN },
        { "disabled source", (s, _) => s.Enabled = false, float.NaN },
        { "inactive object", (s, _) => s.SceneObject.SetActive(false), float.NaN },
        { "muted system", (_, a) => a.Muted = true, float.NaN },
        { "no clip", (s, _) => s.Clip = null, float.NaN },
    };

    [Theory]
    [MemberData(nameof(SourceCases))]
    public void A_source_plays_through_the_scene_audio(string what, Action<AudioSource, AudioSystem> setup, float volume)
    {
        var (host, backend, source) = Running();
        using var _ = host;
        setup(source, host.Scene.Audio);

        source.Play();
        host.Step();

        if (float.IsNaN(volume))
        {
            Assert.True(backend.Played.Count == 0, what);
        }
        else
        {
            var played = Assert.Single(backend.Played);
            Assert.Same(Pop, played.Clip);
            Assert.Equal(volume, played.Volume, 5);
            Assert.Equal(1.25f, played.Pitch);
        }
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_comes_alive()
    {
        using var host = new HeadlessHost();
        var backend = (NullAudioBackend)host.Scene.Audio.Backend;
        var template = SceneObject.CreateTemplate("Speaker");
        var quiet = template.AddComponent<AudioSource>();
        quiet.Clip = Pop;
        // PlayOnAwake is still at its default here, and the copy stays quiet.
        Component.Instantiate(template);
        Assert.Empty(backend.Played);

        quiet.PlayOnAwake = true;
        var live = Component.Instantiate(quiet);
        // No frame has been stepped: becoming active is enough to play.
        Assert.Single(backend.Played);
        live.SceneObject.SetActive(false);
        live.SceneObject.SetActive(true);
        Assert.Equal(2, backend.Played.Count);

        live.Volume = 0.5f;
        // The source's volume scales the one-shot's, 0.5 × 0.5 = 0.25, and the clip is the one
        // passed in, not the source's own.
        live.PlayOneShot(Chime, 0.5f);
        Assert.Same(Chime, backend.Played[^1].Clip);
        Assert.Equal(0.25f, backend.Played[^1].Volume, 5);
    }
}
