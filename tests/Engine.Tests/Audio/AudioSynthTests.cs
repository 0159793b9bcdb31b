using Quillbrook.Engine;

namespace Quillbrook.Tests.Audio;

public sealed class AudioSynthTests
{
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var x in s) p = Math.Max(p, Math.Abs(x));
        return p;
    }

    static int SignChanges(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++) if (s[i - 1] >= 0f != s[i] >= 0f) n++;
        return n;
    }

    static ReadOnlySpan<float> Window(float[] s, int rate, double from, double to) =>
        s.AsSpan((int)Math.Round(from * rate), (int)Math.Round((to - from) * rate));

    [Theory]
    [InlineData(Waveform.Sine, 0.7071f, 0.005f)]
    [InlineData(Waveform.Square, 1f, 0.005f)]
    [InlineData(Waveform.Triangle, 0.5774f, 0.005f)]
    [InlineData(Waveform.Saw, 0.5774f, 0.005f)]
    // white noise spread evenly over -1..1
    [InlineData(Waveform.Noise, 0.5774f, 0.02f)]
    public void Each_waveform_has_its_loudness_and_pitch(Waveform wave, float rms, float tolerance)
    {
        const int rate = 48000;
        var synth = new AudioSynth(rate);
        var periodic = wave != Waveform.Noise;
        var s = synth.Render(new Tone { Wave = wave, Frequency = periodic ? 100f : 0f, Duration = 0.1f, Envelope = Envelope.Flat });

        Assert.Equal(4800, s.Length);
        Assert.InRange(Rms(s), rms - tolerance, rms + tolerance);
        Assert.InRange(Peak(s), 0.97f, 1f);
        // ten periods cross zero twenty times (the very first crossing is the start itself)
        if (periodic) Assert.InRange(SignChanges(s), 19, 20);
    }

    [Theory]
    // attack, decay, sustain, release; where the loudest sample is and how loud; the level it holds
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 0.1, 1f, 0.5f)]
    [InlineData(0.4f, 0.1f, 0.8f, 0.2f, 0.4, 1f, 0.8f)]
    // the release starts before the attack is over: it fades from the level reached by then
    [InlineData(0.5f, 0f, 1f, 0.8f, 0.2, 0.4f, float.NaN)]
    public void The_envelope_shapes_the_note(float attack, float decay, float sustain, float release, double peakAt, float peakLevel, float holds)
    {
        const int rate = 8000;
        var synth = new AudioSynth(rate);
        // a square wave shows the envelope itself: every sample is plus or minus its level
        var s = synth.Render(new Tone { Wave = Waveform.Square, Frequency = 200f, Duration = 1f, Envelope = new Envelope(attack, decay, sustain, release) });

        Assert.Equal(rate, s.Length);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        var loudest = Array.IndexOf(s, s.MaxBy(Math.Abs));
        Assert.InRange(loudest, (int)Math.Round(peakAt * rate) - 1, (int)Math.Round(peakAt * rate) + 1);
        Assert.Equal(peakLevel, Math.Abs(s[loudest]), 0.002f);
        if (!float.IsNaN(holds))
        {
            var held = Window(s, rate, attack + decay, 1 - release);
            foreach (var x in held) Assert.Equal(holds, Math.Abs(x), 0.0001f);
        }
        // rising from silence and fading back to it, in straight lines
        Assert.True(Peak(Window(s, rate, 0, 0.01)) <= 0.01f / attack + 1e-4f);
        Assert.True(Peak(Window(s, rate, 0.99, 1)) <= 0.01f / release + 1e-4f);
    }

    [Fact]
    public void A_sweep_moves_the_pitch_evenly_from_start_to_end()
    {
        const int rate = 48000;
        const float from = 200f, to = 800f;
        var s = new AudioSynth(rate).Render(new Tone { Frequency = from, EndFrequency = to, Duration = 1f, Envelope = Envelope.Flat });

        // an even sweep in pitch: f(t) = from * 4^t, so a window holds 2 * the integral of f crossings
        static double Crossings(double t0, double t1) => 2 * from * (Math.Pow(to / from, t1) - Math.Pow(to / from, t0)) / Math.Log(to / from);
        foreach (var (t0, t1) in new[] { (0.0, 0.1), (0.45, 0.55), (0.9, 1.0) })
            Assert.InRange(SignChanges(Window(s, rate, t0, t1)), Crossings(t0, t1) - 2, Crossings(t0, t1) + 2);
    }

    [Theory]
    [InlineData(100f, 0.85f, 1.01f)]
    [InlineData(5000f, 0f, 0.2f)]
    public void The_low_pass_softens_high_sounds_and_keeps_low_ones(float frequency, float least, float most)
    {
        var synth = new AudioSynth(48000);
        var plain = new Tone { Wave = Waveform.Square, Frequency = frequency, Duration = 0.2f, Envelope = Envelope.Flat };
        var filtered = plain with { LowPass = 500f };

        var ratio = Rms(synth.Render(filtered)) / Rms(synth.Render(plain));

        Assert.InRange(ratio, least, most);
    }

    [Fact]
    public void Vibrato_wobbles_the_pitch_around_the_note()
    {
        const int rate = 48000;
        var synth = new AudioSynth(rate);
        var steady = new Tone { Frequency = 400f, Duration = 1f, Envelope = Envelope.Flat };
        var s = synth.Render(steady with { VibratoRate = 2f, VibratoDepth = 2f });

        // two semitones up in the first quarter of each wobble, down in the third; the same on average
        var up = SignChanges(Window(s, rate, 0.1, 0.15)) / 0.05 / 2;
        var down = SignChanges(Window(s, rate, 0.35, 0.4)) / 0.05 / 2;
        Assert.InRange(up, 400 * 1.10, 400 * 1.13);
        Assert.InRange(down, 400 / 1.13, 400 / 1.10);
        Assert.InRange(SignChanges(s), 800 - 2, 800 + 2);
    }

    static SynthMix Jingle(AudioSynth synth, int noiseSeed) => synth.Mix()
        .Add(new Tone { Wave = Waveform.Square, Frequency = AudioSynth.NoteFrequency(72), Duration = 0.1f, VibratoRate = 6f, VibratoDepth = 0.3f })
        .Then(new Tone { Wave = Waveform.Triangle, Frequency = 600f, EndFrequency = 900f, Duration = 0.1f, LowPass = 2000f })
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 3000f, Duration = 0.15f, Volume = 0.5f, Seed = noiseSeed }, at: 0.02f, gain: 0.7f);

    [Fact]
    public void The_same_sound_always_comes_out_the_same()
    {
        var a = new AudioSynth(22050).Render(Jingle(new AudioSynth(22050), noiseSeed: 3));
        var b = new AudioSynth(22050).Render(Jingle(new AudioSynth(22050), noiseSeed: 3));
        Assert.Equal(a, b);

        // noise depends only on its own seed, not on what the synth rendered before
        var synth = new AudioSynth(22050);
        var noise = new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.05f, Seed = 9 };
        var first = synth.Render(noise);
        synth.Render(Jingle(synth, 4));
        Assert.Equal(first, synth.Render(noise));

        var reseeded = new AudioSynth(22050).Render(Jingle(new AudioSynth(22050), noiseSeed: 4));
        Assert.NotEqual(a, reseeded);
    }

    [Fact]
    public void A_mix_places_its_parts_in_time_and_keeps_the_clip_in_range()
    {
        const int rate = 1000;
        var synth = new AudioSynth(rate);
        var beep = new Tone { Wave = Waveform.Square, Frequency = 50f, Duration = 0.1f, Envelope = Envelope.Flat };
        var recorded = new AudioClip("recorded", [0.5f, 0.5f, 0.5f], rate);
        var mix = synth.Mix()
            .Add(beep)
            .Then(beep, gap: 0.05f)
            .Add(recorded, at: 0.3f, gain: 2f)
            // a second beep on top of the first doubles it
            .Add(beep, at: 0f);

        Assert.Equal(0.303f, mix.Length, 4);
        var s = synth.Render(mix);
        Assert.Equal(303, s.Length);
        Assert.Equal(2f, s[0]);
        Assert.All(s[100..150], x => Assert.Equal(0f, x));
        Assert.Equal(1f, s[150]);
        Assert.All(s[250..300], x => Assert.Equal(0f, x));
        Assert.Equal([1f, 1f, 1f], s[300..]);

        Assert.Equal(1f, Peak(synth.Clip("loud", mix).Samples));
        Assert.Equal(0.5f, Peak(synth.Clip("half", mix, normaliseTo: 0.5f).Samples), 5);
        // a quiet sound is left as quiet as it was made unless a level is asked for
        var quiet = synth.Clip("quiet", beep with { Volume = 0.2f });
        Assert.Equal(0.2f, Peak(quiet.Samples), 5);
        Assert.Equal(rate, quiet.SampleRate);

        Assert.Throws<ArgumentException>(() => synth.Mix().Add(new AudioClip("other rate", [0f], 44100)));
    }
}
