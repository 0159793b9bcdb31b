/*
 * Describes every sound effect as layered tones and hands the finished clips to the AudioManager.
 * Load is the entry point: it makes one synthesiser, passes it to each sound's method and stores
 * the results in the manager's fields. Each method mixes its tones, some starting later than
 * others, and turns the mix into a named clip. Nothing is cached here, so calling Load again makes
 * the clips anew and replaces the old ones.
 */
using Quillbrook.Engine;
using Quillbrook.UI;

namespace Quillbrook.Authoring.Art;

/// The game's sounds, synthesised once at start-up.
public static class GameSounds
{
    const int Rate = 22050;

    /// <summary>
    /// A falling sine gives the thud its body, and a noise burst about a third as long gives it the
    /// knock at the start.
    /// </summary>
    public static AudioClip Hit(AudioSynth synth) => synth.Clip("hit", synth.Mix()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 150, EndFrequency = 55, Duration = 0.14f, Volume = 0.9f, Envelope = new Envelope(0.002f, 0.05f, 0.4f, 0.07f) })
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, Duration = 0.05f, Volume = 0.25f, LowPass = 1800, Envelope = new Envelope(0.001f, 0.02f, 0.3f, 0.02f) }), 0.8f);

    /// One clip per chain step, each a step higher on a bright major scale.
    public static List<AudioClip> Combine(AudioSynth synth)
    {
        // Neighbouring notes are two or three semitones apart, never one, so clips that overlap in
        // a quick chain do not grate. The number of notes sets the length of the list.
        int[] notes = { 72, 74, 76, 79, 81, 84, 86, 88 };
        var clips = new List<AudioClip>(notes.Length);
        for (var i = 0; i < notes.Length; i++)
        {
            var f = AudioSynth.NoteFrequency(notes[i]);
            // The main layer slides up into the note from 6% below. The two quieter layers, at
            // twice and three times its frequency, enter 0.02 and 0.05 later and add sparkle
            // without hiding the attack.
            clips.Add(synth.Clip($"combine{i}", synth.Mix()
                .Add(new Tone { Wave = Waveform.Triangle, Frequency = f * 0.94f, EndFrequency = f, Duration = 0.2f, Volume = 0.8f, Envelope = new Envelope(0.004f, 0.07f, 0.45f, 0.1f) })
                .Add(new Tone { Wave = Waveform.Sine, Frequency = f * 2, Duration = 0.16f, Volume = 0.3f, Envelope = new Envelope(0.003f, 0.05f, 0.3f, 0.08f) }, 0.02f)
                .Add(new Tone { Wave = Waveform.Sine, Frequency = f * 3, Duration = 0.09f, Volume = 0.12f }, 0.05f), 0.75f));
        }
        return clips;
    }

    /// <summary>
    /// The second, higher note starts at 0.07, just as the first ends, so the two are heard as one
    /// quick "ka-ching".
    /// </summary>
    public static AudioClip Money(AudioSynth synth) => synth.Clip("money", synth.Mix()
        .Add(new Tone { Wave = Waveform.Square, Frequency = AudioSynth.NoteFrequency(88), Duration = 0.07f, Volume = 0.35f, Duty = 0.25f, LowPass = 5000 })
        .Add(new Tone { Wave = Waveform.Square, Frequency = AudioSynth.NoteFrequency(93), Duration = 0.22f, Volume = 0.35f, Duty = 0.25f, LowPass = 5000, Envelope = new Envelope(0.002f, 0.08f, 0.4f, 0.12f) }, 0.07f), 0.7f);

    public static AudioClip Win(AudioSynth synth) => Arpeggio(synth, "win", new[] { 72, 76, 79, 84 }, 0.11f, 0.35f);

    public static AudioClip Caidai(AudioSynth synth)
    {
        var mix = synth.Mix();
        int[] notes = { 79, 84, 88, 91 };
        // Notes start 0.07 apart but last 0.25, so they pile up into a chord; the last one starts
        // at 0.21 and ends at 0.46.
        for (var i = 0; i < notes.Length; i++)
            mix.Add(new Tone { Wave = Waveform.Triangle, Frequency = AudioSynth.NoteFrequency(notes[i]), Duration = 0.25f, Volume = 0.55f, Envelope = new Envelope(0.003f, 0.08f, 0.5f, 0.12f) }, i * 0.07f);
        // A soft hiss under the notes, from 0.05 to 0.40, so it is gone before the last note is.
        mix.Add(new Tone { Wave = Waveform.Noise, Frequency = 0, Duration = 0.35f, Volume = 0.12f, LowPass = 6000, Envelope = new Envelope(0.01f, 0.1f, 0.3f, 0.2f) }, 0.05f);
        return synth.Clip("caidai", mix, 0.75f);
    }

    public static AudioClip Fail(AudioSynth synth) => synth.Clip("fail", synth.Mix()
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 330, EndFrequency = 110, Duration = 0.6f, Volume = 0.5f, LowPass = 1400, VibratoRate = 7, VibratoDepth = 0.4f, Envelope = new Envelope(0.01f, 0.1f, 0.7f, 0.2f) }), 0.7f);

    /// <summary>
    /// Both layers triple their frequency over the same time, so the triangle stays an octave above
    /// the sine all the way up.
    /// </summary>
    public static AudioClip Resurgence(AudioSynth synth) => synth.Clip("resurgence", synth.Mix()
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 300, EndFrequency = 900, Duration = 0.45f, Volume = 0.6f, Envelope = new Envelope(0.02f, 0.1f, 0.6f, 0.15f) })
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = 600, EndFrequency = 1800, Duration = 0.45f, Volume = 0.2f }), 0.7f);

    /// <summary>
    /// Note i starts at i * step, and the whole lasts (count - 1) * step + length. For Win that is
    /// 3 * 0.11 + 0.35 = 0.68, with neighbouring notes overlapping because length is greater than
    /// step.
    /// </summary>
    static AudioClip Arpeggio(AudioSynth synth, string name, int[] notes, float step, float length)
    {
        var mix = synth.Mix();
        for (var i = 0; i < notes.Length; i++)
            mix.Add(new Tone { Wave = Waveform.Triangle, Frequency = AudioSynth.NoteFrequency(notes[i]), Duration = length, Volume = 0.6f, Envelope = new Envelope(0.004f, 0.1f, 0.5f, 0.15f) }, i * step);
        return synth.Clip(name, mix, 0.75f);
    }

    /// <summary>
    /// A new sound has to be assigned here as well as described above, or the manager never
    /// receives it.
    /// </summary>
    public static void Load(AudioManager audio)
    {
        var synth = new AudioSynth(Rate);
        audio.m_Hit = Hit(synth);
        audio.m_Combine = Combine(synth);
        audio.m_Money = Money(synth);
        audio.m_Win = Win(synth);
        audio.m_Fail = Fail(synth);
        audio.m_Caidai = Caidai(synth);
        audio.m_Resurgence = Resurgence(synth);
    }
}
