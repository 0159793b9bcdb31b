/*
 * Holds the start-up screen until two conditions are met: the minimum time has run out and
 * ConfigeManager reports its bundles complete. Show starts the timed routine, which clears m_Show
 * at its end; Update polls for both and then refreshes the map and closes the window. Until then
 * Update animates the dots after the loading text.
 */
using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The start-up screen: on for at least 3 s, then until the skin bundles are loaded.
public class LoadPanel : GameShow
{
    public const float ShowTime = 3.0f;
    public const float ShowIntervale = 0.4f;

    public Text? m_Text;
    /// <summary>
    /// Blocks closing while true: during the minimum time, and again after Update has closed the
    /// window, so that the closing runs once.
    /// </summary>
    public bool m_Show;
    public int m_count;
    public float m_ShowTimer;
    public Action? m_closeCall;

    public void Show(Action? openCallBack, Action? closeCallBack)
    {
        m_Show = true;
        // Starting at the full interval makes the first Update write the text without a wait.
        m_ShowTimer = ShowIntervale;
        m_closeCall = closeCallBack;
        Show();
        StartRoutine(MinimumTime(openCallBack));
    }

    IEnumerator MinimumTime(Action? openCallBack)
    {
        yield return Wait.Seconds(ShowTime);
        m_Show = false;
        openCallBack?.Invoke();
    }

    protected override void Update()
    {
        if (ConfigeManager.Instance.IsABComplete() && !m_Show)
        {
            GamePlayManager.Instance.RefreshMap();
            Close(m_closeCall, 0);
            m_Show = true;
            return;
        }
        m_ShowTimer += Time.deltaTime;
        // The small slack lets a sum of frame times that falls a rounding error short of 0.4 count
        // as a full interval.
        if (m_ShowTimer < ShowIntervale - 1e-4f) return;
        if (m_Text != null)
            m_Text.Value = Localization.instance.GetLable("LOAD", 0) + (m_count % 3) switch { 0 => ".", 1 => "..", _ => "..." };
        m_count++;
        m_ShowTimer = 0;
    }
}
