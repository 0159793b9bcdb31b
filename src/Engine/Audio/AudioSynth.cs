namespace Quillbrook.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// The loudness shape of a note, in seconds and a sustain level 0..1: it rises from silence over
/// Attack, falls to Sustain over Decay, holds, and fades to silence over the last Release seconds.
public sealed record Envelope(float Attack = 0.005f, float Decay = 0f, float Sustain = 1f, float Release = 0.02f)
{
    /// A short rise and fade, just enough to avoid clicks.
    public static readonly Envelope Default = new();
    /// Full level from the first sample to the last.
    public static readonly Envelope Flat = new(0f, 0f, 1f, 0f);

    /// The level at one sample of a note that is <paramref name="length"/> samples long. The first
    /// sample of an attack and the last sample of a release are exactly silent.
    public float Level(int index, int length, int sampleRate)
    {
        if (index < 0 || index >= length) return 0f;
        var a = Samples(Attack, sampleRate);
        var d = Samples(Decay, sampleRate);
        var r = Math.Min(Samples(Release, sampleRate), length);
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        var releaseStart = length - r;
        if (r > 0 && index >= releaseStart)
            return RiseAndFall(releaseStart, a, d, sustain) * (length - 1 - index) / Math.Max(r - 1, 1);
        return RiseAndFall(index, a, d, sustain);
    }

    static float RiseAndFall(int i, int a, int d, float sustain)
    {
        if (i < a) return i / (float)a;
        if (i < a + d) return 1f - (1f - sustain) * (i - a) / d;
        return sustain;
    }

    static int Samples(float seconds, int rate) => seconds > 0f ? (int)MathF.Round(seconds * rate) : 0;
}

/// One synthesised note. Frequencies are in hertz; for noise the frequency is how often a new
/// random value is drawn (0 draws one every sample).
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// Where the pitch has moved to by the end of the note; the sweep is even in pitch (exponential
    /// in hertz) when both ends are positive. Null keeps the pitch steady.
    public float? EndFrequency { get; init; }
    public float Duration { get; init; } = 0.2f;
    /// Peak level, 0..1.
    public float Volume { get; init; } = 1f;
    public Envelope Envelope { get; init; } = Envelope.Default;
    /// Vibrato: how many wobbles a second, and how far in semitones.
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    /// Cutoff of a gentle one-pole low-pass in hertz; 0 leaves the sound as it is.
    public float LowPass { get; init; }
    /// The share of each period a square wave spends high.
    public float Duty { get; init; } = 0.5f;
    /// Seeds the noise, so the same note always sounds the same.
    public int Seed { get; init; } = 1;
}

/// Notes and sounds laid out in time, to be rendered into one clip: layered with
/// <see cref="Add(Tone, float, float)"/>, in a row with <see cref="Then"/>.
public sealed class SynthMix
{
    internal readonly record struct Part(Tone? Tone, float[]? Samples, float At, float Gain);

    internal readonly List<Part> Parts = new();
    float _lastEnd;

    public SynthMix(int sampleRate) => SampleRate = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));

    public int SampleRate { get; }

    /// When the last sound of the mix ends, in seconds.
    public float Length { get; private set; }

    /// Adds a note starting at a time (seconds from the start of the mix).
    public SynthMix Add(Tone tone, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(tone);
        return Place(new Part(tone, null, Math.Max(at, 0f), gain), Math.Max(tone.Duration, 0f));
    }

    /// Adds ready samples (at the mix's sample rate) starting at a time.
    public SynthMix Add(float[] samples, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Place(new Part(null, samples, Math.Max(at, 0f), gain), samples.Length / (float)SampleRate);
    }

    public SynthMix Add(AudioClip clip, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate != SampleRate) throw new ArgumentException($"{clip.Name} is at {clip.SampleRate} Hz, the mix at {SampleRate} Hz", nameof(clip));
        return Add(clip.Samples, at, gain);
    }

    /// Adds a note that starts a gap after the last added one ends.
    public SynthMix Then(Tone tone, float gap = 0f, float gain = 1f) => Add(tone, _lastEnd + gap, gain);

    SynthMix Place(Part p, float duration)
    {
        Parts.Add(p);
        _lastEnd = p.At + duration;
        Length = Math.Max(Length, _lastEnd);
        return this;
    }
}

/// Makes the game's sounds in code: oscillators with a pitch sweep, vibrato, an envelope and a
/// low-pass, mixed and sequenced into clips. The same input always gives the same samples.
public sealed class AudioSynth
{
    public const int DefaultSampleRate = 44100;

    public AudioSynth(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public SynthMix Mix() => new(SampleRate);

    public float[] Render(Tone tone)
    {
        ArgumentNullException.ThrowIfNull(tone);
        var buffer = new float[SampleCount(tone.Duration)];
        AddInto(tone, buffer, 0, 1f);
        return buffer;
    }

    public float[] Render(SynthMix mix)
    {
        ArgumentNullException.ThrowIfNull(mix);
        if (mix.SampleRate != SampleRate) throw new ArgumentException($"the mix is at {mix.SampleRate} Hz, the synth at {SampleRate} Hz", nameof(mix));
        var total = 0;
        foreach (var p in mix.Parts)
            total = Math.Max(total, SampleCount(p.At) + (p.Tone != null ? SampleCount(p.Tone.Duration) : p.Samples!.Length));
        var buffer = new float[total];
        foreach (var p in mix.Parts)
        {
            var start = SampleCount(p.At);
            if (p.Tone != null) AddInto(p.Tone, buffer, start, p.Gain);
            else for (var i = 0; i < p.Samples!.Length; i++) buffer[start + i] += p.Samples[i] * p.Gain;
        }
        return buffer;
    }

    /// A clip of one note. With a level the clip is normalised to that peak; without, only a clip
    /// louder than full scale is brought down to it.
    public AudioClip Clip(string name, Tone tone, float? normaliseTo = null) => Finish(name, Render(tone), normaliseTo);

    public AudioClip Clip(string name, SynthMix mix, float? normaliseTo = null) => Finish(name, Render(mix), normaliseTo);

    AudioClip Finish(string name, float[] samples, float? normaliseTo)
    {
        if (normaliseTo is float level) Normalise(samples, level);
        else if (Peak(samples) > 1f) Normalise(samples, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    int SampleCount(float seconds) => seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    /// Renders one note and adds it, scaled by gain, into the buffer from the given sample on.
    void AddInto(Tone tone, float[] buffer, int start, float gain)
    {
        var n = Math.Min(SampleCount(tone.Duration), buffer.Length - start);
        var length = SampleCount(tone.Duration);
        if (n <= 0) return;

        var rate = (float)SampleRate;
        var f0 = tone.Frequency;
        var f1 = tone.EndFrequency ?? f0;
        var exponential = f0 > 0f && f1 > 0f && f1 != f0;
        var ratio = exponential ? f1 / f0 : 1f;
        var duty = Math.Clamp(tone.Duty, 0.01f, 0.99f);
        var level = Math.Clamp(tone.Volume, 0f, 1f) * gain;
        var alpha = tone.LowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * tone.LowPass / rate) : 1f;
        var rng = tone.Wave == Waveform.Noise ? new Random(tone.Seed) : null;
        var env = tone.Envelope ?? Envelope.Default;

        double phase = 0;
        var held = rng != null ? NextNoise(rng) : 0f;
        var filtered = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / rate;
            var along = length > 1 ? i / (float)(length - 1) : 0f;
            var f = exponential ? f0 * MathF.Pow(ratio, along) : f0 + (f1 - f0) * along;
            if (tone.VibratoDepth != 0f && tone.VibratoRate > 0f)
                f *= MathF.Pow(2f, tone.VibratoDepth * MathF.Sin(2f * MathF.PI * tone.VibratoRate * t) / 12f);

            var p = (float)phase;
            var x = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => p < duty ? 1f : -1f,
                // starts at zero and rises, like the sine
                Waveform.Triangle => p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f,
                Waveform.Saw => p < 0.5f ? 2f * p : 2f * p - 2f,
                _ => held,
            };

            // the phase moves by the frequency of this very sample, so a sweep stays continuous
            phase += Math.Max(f, 0f) / rate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (rng != null && f > 0f) held = NextNoise(rng);
            }
            if (rng != null && f <= 0f) held = NextNoise(rng);

            filtered += alpha * (x - filtered);
            buffer[start + i] += filtered * env.Level(i, length, SampleRate) * level;
        }
    }

    static float NextNoise(Random rng) => (float)(rng.NextDouble() * 2.0 - 1.0);

    // ---- helpers ------------------------------------------------------------------------------------

    /// The largest absolute sample.
    public static float Peak(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// Scales the samples so the loudest reaches the given level; silence stays silent.
    public static void Normalise(float[] samples, float peak = 0.9f)
    {
        var current = Peak(samples);
        if (current <= 0f || float.IsNaN(current)) return;
        var k = Math.Clamp(peak, 0f, 1f) / current;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// A one-pole low-pass over the samples, in place: sounds above the cutoff are softened.
    public static void LowPass(float[] samples, float cutoffHz, int sampleRate)
    {
        if (cutoffHz <= 0f) return;
        var alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++) samples[i] = y += alpha * (samples[i] - y);
    }

    /// The frequency of a note by its number: 69 is the A above middle C at 440 Hz, 12 to the octave.
    public static float NoteFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
