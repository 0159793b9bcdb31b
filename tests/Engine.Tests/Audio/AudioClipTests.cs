/*
 * Checks that clips turn into valid WAV bytes by reading them back with a small independent
 * parser. Parse verifies the container and returns the header fields with the samples, failing the
 * test on anything malformed. One test compares hand-picked samples with exact 16-bit values, the
 * other sends a synthesised mix through the same path.
 */
using System.Buffers.Binary;
using System.Text;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Audio;

public sealed class AudioClipTests
{
    /// What a plain WAV reader gets out of the bytes: it walks the chunks rather than trusting offsets.
    sealed record Wav(int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int Bits, short[] Samples);

    static Wav Parse(byte[] bytes)
    {
        var s = bytes.AsSpan();
        Assert.Equal("RIFF", Encoding.ASCII.GetString(s[..4]));
        // The size field leaves out its own four bytes and the four of the RIFF tag.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(s[8..12]));

        Wav? fmt = null;
        short[]? samples = null;
        // The first chunk starts after the tag, the size and the WAVE tag, four bytes each.
        var at = 12;
        while (at < bytes.Length)
        {
            var id = Encoding.ASCII.GetString(s.Slice(at, 4));
            var size = BinaryPrimitives.ReadInt32LittleEndian(s[(at + 4)..]);
            var body = s.Slice(at + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(16, size);
                fmt = new Wav(
                    BinaryPrimitives.ReadInt16LittleEndian(body),
                    BinaryPrimitives.ReadInt16LittleEndian(body[2..]),
                    BinaryPrimitives.ReadInt32LittleEndian(body[4..]),
                    BinaryPrimitives.ReadInt32LittleEndian(body[8..]),
                    BinaryPrimitives.ReadInt16LittleEndian(body[12..]),
                    BinaryPrimitives.ReadInt16LittleEndian(body[14..]),
                    []);
            }
            else if (id == "data")
            {
                Assert.NotNull(fmt); // a reader needs the format before the data
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // chunks are padded to an even size
            at += 8 + size + (size & 1);
        }
        // The walk must end exactly on the last byte, so a missing pad byte or a wrong chunk size
        // fails here.
        Assert.Equal(bytes.Length, at);
        Assert.NotNull(fmt);
        Assert.NotNull(samples);
        return fmt with { Samples = samples };
    }

    /// <summary>
    /// Samples are clamped to -1..1, scaled by 32767 and rounded: 0.25 gives 8191.75, so 8192, and
    /// -2 gives -32767, never -32768.
    /// </summary>
    public static TheoryData<float[], int, short[]> Clips => new()
    {
        // full scale both ways, clipping beyond it, and a NaN that must not become noise
        { [0f, 0.25f, -0.25f, 1f, -1f, 1.5f, -2f, float.NaN], 8000, [0, 8192, -8192, 32767, -32767, 32767, -32767, 0] },
        { [0.1f, -0.9f, 0.6f / 32767f], 22050, [3277, -29490, 1] },
        { [], 44100, [] },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_becomes_a_16_bit_mono_wav_a_plain_reader_accepts(float[] samples, int rate, short[] expected)
    {
        var clip = new AudioClip("tiny", samples, rate);

        var bytes = clip.ToWav();
        var wav = Parse(bytes);

        Assert.Equal(1, wav.Format);
        Assert.Equal(1, wav.Channels);
        Assert.Equal(rate, wav.SampleRate);
        Assert.Equal(rate * 2, wav.ByteRate);
        Assert.Equal(2, wav.BlockAlign);
        Assert.Equal(16, wav.Bits);
        // The 44 bytes are 12 for the RIFF header, 24 for the format chunk and 8 for the data
        // chunk's header, which leaves no room for extra chunks.
        Assert.Equal(44 + 2 * samples.Length, bytes.Length);
        Assert.Equal(expected, wav.Samples);
        Assert.Equal(samples.Length / (float)rate, clip.LengthSeconds);
    }

    [Fact]
    public void A_synthesised_clip_keeps_its_length_through_the_wav()
    {
        var synth = new AudioSynth(22050);
        var clip = synth.Clip("pop", synth.Mix()
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = 660f, Duration = 0.12f })
            .Then(new Tone { Wave = Waveform.Noise, Frequency = 0f, Duration = 0.08f, Volume = 0.4f }, gap: 0.01f), normaliseTo: 0.9f);

        var wav = Parse(clip.ToWav());

        // The tones and the gap add up to 0.12 + 0.01 + 0.08 = 0.21 seconds.
        Assert.Equal((int)MathF.Round(0.21f * 22050), wav.Samples.Length);
        Assert.Equal(clip.Samples.Length, wav.Samples.Length);
        Assert.Equal(0.21f, clip.LengthSeconds, 3);
        // Normalising sets the loudest sample, of either sign, to 0.9 of full scale: 29490.3,
        // rounded to 29490.
        Assert.Equal((short)MathF.Round(0.9f * 32767), wav.Samples.Max(s => Math.Abs(s)));
    }
}
