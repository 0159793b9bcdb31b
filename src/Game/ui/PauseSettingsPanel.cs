/*
 * Shows two settings as pairs of on and off objects, of which one is active at a time. The setters
 * pass the change to GameManager and then redraw from GameDataManager, so the window shows the
 * stored value rather than the argument.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.UI;

/// The sound and vibration switches of the pause window.
public sealed class PauseSettingsPanel : Behaviour
{
    public SceneObject? m_Audio;
    public SceneObject? m_NOAudio;
    public SceneObject? m_Shake;
    public SceneObject? m_NOShake;

    protected override void OnEnable()
    {
        UpdateSwitches();
        // once more when the window's own opening has settled
        Invoke(UpdateSwitches, 0.1f);
    }

    public void SetAudio(bool on)
    {
        if (on) GameManager.Instance.GameAudio();
        else GameManager.Instance.GameNoAudio();
        UpdateSwitches();
    }

    public void SetShake(bool on)
    {
        if (on) GameManager.Instance.GamePhoneShake();
        else GameManager.Instance.GameNOPhoneShake();
        UpdateSwitches();
    }

    /// <summary>
    /// Only reads the settings, so it can be repeated freely, as OnEnable does.
    /// </summary>
    void UpdateSwitches()
    {
        var data = GameDataManager.Instance;
        m_NOAudio?.SetActive(!data.m_Audio);
        m_Audio?.SetActive(data.m_Audio);
        m_NOShake?.SetActive(!data.m_PhoneShake);
        m_Shake?.SetActive(data.m_PhoneShake);
        // Alpha is restored on the hidden objects too, so a switch that is turned on later appears
        // fully opaque.
        foreach (var o in new[] { m_Audio, m_NOAudio, m_Shake, m_NOShake })
        {
            var img = o?.GetComponent<Image>();
            if (img != null) img.Color = img.Color.WithAlpha(1f);
        }
    }
}
