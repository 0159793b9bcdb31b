/*
 * Drives a group of paired on/off buttons that unfold from a gear. Setting flips m_OpenSetting and
 * animates one button of each pair, picked by the flags in GameDataManager, while Refresh sets the
 * resting state without animation. m_Tweener is the shared lock: it is taken when the gear is
 * pressed, released when the gear's turn completes, and blocks both the gear and the switch
 * buttons meanwhile.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.UI;

/// The fold-out settings group: the gear unfolds the sound and vibration switches above it.
public sealed class SettingBtns : Behaviour
{
    public const float Slot = 110f;

    public SceneObject? m_Setting;
    public SceneObject? m_Audio;
    public SceneObject? m_NOAudio;
    public SceneObject? m_Shake;
    public SceneObject? m_NOShake;
    public SceneObject? m_Restore;
    public bool m_OpenSetting;
    public bool m_Tweener;

    public bool OpenSetting => m_OpenSetting;

    public void Refresh() => Refresh(false);

    /// <summary>
    /// With init set, or while folded, this hides all five buttons and leaves the group folded.
    /// Otherwise it shows one button per pair from the saved flags; m_Restore is left as it is.
    /// </summary>
    public void Refresh(bool init)
    {
        if (init || !m_OpenSetting)
        {
            m_OpenSetting = false;
            foreach (var o in new[] { m_NOAudio, m_Audio, m_Shake, m_NOShake, m_Restore }) o?.SetActive(false);
            return;
        }
        var data = GameDataManager.Instance;
        m_NOAudio?.SetActive(!data.m_Audio);
        m_Audio?.SetActive(data.m_Audio);
        m_NOShake?.SetActive(!data.m_PhoneShake);
        m_Shake?.SetActive(data.m_PhoneShake);
        // Fold leaves a button at scale zero, so a twin shown here without Unfold would stay
        // invisible unless its scale is put back to one.
        foreach (var o in new[] { m_Audio, m_NOAudio, m_Shake, m_NOShake })
        {
            if (o == null) continue;
            var img = o.GetComponent<Image>();
            if (img != null) img.Color = img.Color.WithAlpha(1f);
            o.Transform.LocalScale = Vector3.One;
        }
        // Unfold moves only the button that was active at the time. When a flag flips while the
        // group is open, its twin still sits lower and has to take over the raised position.
        SamePlace(m_Audio, m_NOAudio);
        SamePlace(m_Shake, m_NOShake);
    }

    // both buttons of a pair sit where the higher one is
    static void SamePlace(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return;
        var (low, high) = a.Transform.Position.Y < b.Transform.Position.Y ? (a, b) : (b, a);
        low.Transform.Position = high.Transform.Position;
    }

    /// The gear: folds or unfolds the group; ignored while the group is moving.
    public void Setting()
    {
        if (m_Tweener || m_Setting == null) return;
        m_Tweener = true;
        m_OpenSetting = !m_OpenSetting;
        var data = GameDataManager.Instance;
        var sound = data.m_Audio ? m_Audio : m_NOAudio;
        var shake = data.m_PhoneShake ? m_Shake : m_NOShake;
        var gear = m_Setting.Transform;
        gear.KillTweens();
        if (m_OpenSetting)
        {
            Unfold(sound, 1);
            Unfold(shake, 2);
            gear.RotateTo(45f, 0.2f).OnComplete(() => m_Tweener = false);
        }
        else
        {
            Fold(sound);
            Fold(shake);
            gear.RotateTo(0f, 0.2f).OnComplete(() => m_Tweener = false);
        }
    }

    /// <summary>
    /// Starts at the gear with zero scale and rises by Slot per step: slot 1 ends 110 above the
    /// gear, slot 2 ends 220 above. Running tweens are killed first because the gear's 0.2 s turn
    /// frees the lock before this 0.4 s move ends.
    /// </summary>
    void Unfold(SceneObject? button, int slot)
    {
        if (button == null || m_Setting == null) return;
        var t = button.Transform;
        t.KillTweens();
        var at = m_Setting.Transform.LocalPosition;
        t.LocalPosition = at;
        t.LocalScale = Vector3.Zero;
        button.SetActive(true);
        t.ScaleTo(1f, 0.2f);
        t.LocalMoveTo(at + new Vector3(0, Slot * slot, 0), 0.4f);
    }

    /// <summary>
    /// The shrink runs from 0.1 s to 0.3 s, so the button is gone before its 0.4 s slide reaches
    /// the gear. The object stays active at zero scale until Refresh hides it.
    /// </summary>
    void Fold(SceneObject? button)
    {
        if (button == null || m_Setting == null) return;
        var t = button.Transform;
        t.KillTweens();
        t.ScaleTo(0f, 0.2f).SetDelay(0.1f);
        t.LocalMoveTo(m_Setting.Transform.LocalPosition, 0.4f);
    }

    // switch buttons of the group: the sound-on button turns sound off and so on
    public void OnClickAudioOff() => Switch(() => GameManager.Instance.GameNoAudio());
    public void OnClickAudioOn() => Switch(() => GameManager.Instance.GameAudio());
    public void OnClickShakeOff() => Switch(() => GameManager.Instance.GameNOPhoneShake());
    public void OnClickShakeOn() => Switch(() => GameManager.Instance.GamePhoneShake());

    void Switch(Action change)
    {
        if (m_Tweener) return;
        change();
    }
}
