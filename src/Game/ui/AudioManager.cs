using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// One-shot sounds of the game. Every sound asks the sound setting at the moment it plays.
public class AudioManager : MonoSingleton<AudioManager>
{
    public List<AudioClip> m_Combine = new();
    public AudioClip? m_Hit;
    public AudioClip? m_Money;
    public AudioClip? m_Win;
    public AudioClip? m_Fail;
    public AudioClip? m_Caidai;
    public AudioClip? m_Resurgence;

    static bool SoundOn => GameDataManager.Instance.Audio;

    /// The board's sounds: a landing, each merge by its step, a collected coin, a new best.
    public void Listen(GameEvents events)
    {
        events.OnLanded += _ => PlayHitAudio();
        events.OnCombined += e => PlayCombineAudio(e.Step);
        events.OnCoinCollected += PlayMoneyAudio;
        events.OnNewBest += PlayCaidaiAudio;
    }

    void PlayClip(AudioClip? clip)
    {
        if (!SoundOn || clip == null) return;
        Scene.Current.Audio.PlayOneShot(clip);
    }

    /// The merge clip of that chain step; steps past the end keep the last, highest clip.
    public void PlayCombineAudio(int count)
    {
        if (m_Combine.Count == 0) return;
        PlayClip(m_Combine[Math.Clamp(count, 0, m_Combine.Count - 1)]);
    }

    public void PlayCombineAudio() => PlayCombineAudio(0);
    public void PlayHitAudio() => PlayClip(m_Hit);
    public void PlayMoneyAudio() => PlayClip(m_Money);
    public void PlayCaidaiAudio() => PlayClip(m_Caidai);
    public void PlayResurgenceAudio() => PlayClip(m_Resurgence);

    public void PlayWinAudio(Action? call, float delay) => StartRoutine(PlayThen(m_Win, call, delay));
    public void PlayFailAudio(Action? call, float delay) => StartRoutine(PlayThen(m_Fail, call, delay));

    IEnumerator PlayThen(AudioClip? clip, Action? call, float delay)
    {
        PlayClip(clip);
        yield return Wait.Seconds(delay);
        call?.Invoke();
    }
}
