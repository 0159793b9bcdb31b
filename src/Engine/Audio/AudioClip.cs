using System.Buffers.Binary;

namespace Quillbrook.Engine;

/// A mono sound in memory: samples in -1..1 at a sample rate. Backends load it from <see cref="ToWav"/>
/// and keep what they made of it in <see cref="BackendCache"/>.
public sealed class AudioClip
{
    public const int BitsPerSample = 16;

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    /// The clip's samples, in -1..1. Values outside are clipped when the clip is written out.
    public float[] Samples { get; }
    public float LengthSeconds => Samples.Length / (float)SampleRate;

    /// Filled by the sound backend: its own handle for this clip.
    public object? BackendCache;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// The clip as a 16-bit PCM WAV file in memory: the RIFF header, a 16-byte "fmt " chunk and the data.
    public byte[] ToWav()
    {
        const int headerSize = 44;
        var blockAlign = Channels * BitsPerSample / 8;
        var dataSize = Samples.Length * blockAlign;
        var wav = new byte[headerSize + dataSize];
        var s = wav.AsSpan();

        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], BitsPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);

        var data = s[headerSize..];
        for (var i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToPcm16(Samples[i]));
        return wav;
    }

    /// One sample as a signed 16-bit value: clipped to -1..1, scaled by 32767 so both signs reach the same level.
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }

    public override string ToString() => $"AudioClip {Name} {LengthSeconds:0.###}s";
}
