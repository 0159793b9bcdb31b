/*
 * Runs a small window with two faces: one polls until a rewarded video is ready, the other shows a
 * tip and lets the player ask for a video. ShowFetch opens it and picks the face by its state
 * argument; OnClickFetchVideo can turn the second into the first through Fetch. Close ends the
 * poll, the spinner and the close button's timer before fading out.
 */
using System.Collections;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Monetisation;

namespace Quillbrook.UI;

/// Waits for a rewarded video to become available, for the free coins.
public class GameOverWatch : GameShow
{
    public SceneObject? m_close;
    public Text? m_fetchTip;
    public SceneObject? m_loading;
    public SceneObject? m_chrysanthemum;
    public Tween? loadingTweener;
    public Ease ease = Ease.Linear;
    /// <summary>
    /// The poll asks for a video only while this is true; otherwise its routine idles on from frame
    /// to frame.
    /// </summary>
    public bool m_bfetch;
    public Action? m_CloseCall;

    /// <summary>
    /// The state last given to ShowFetch; a later turn to waiting through OnClickFetchVideo leaves
    /// it as it was.
    /// </summary>
    public bool WatchState { get; private set; }

    public void ShowFetch(bool state, Action? callBack, float delay, Action? closeCall)
    {
        Refresh();
        m_Dealy = delay;
        FadeIn(callBack);
        m_close?.SetActive(false);
        // A timer left from an earlier call would bring the close button back before the new three
        // seconds were up.
        StopRoutine("showCloseBtn");
        StartRoutine("showCloseBtn", ShowCloseBtn());
        m_CloseCall = closeCall;
        WatchState = state;
        if (state) Fetch();
        else
        {
            m_chrysanthemum?.SetActive(false);
            m_loading?.SetActive(true);
            Tip("WATCHEARNNOCOIN", iconShown: true);
            var icon = TipIcon();
            if (icon != null)
                icon.Transform.LocalPosition = Localization.SystemIsChinese() ? new Vector3(154, 0, 0) : new Vector3(53.7f, -16.5f, 0);
        }
    }

    void Fetch()
    {
        if (m_chrysanthemum != null)
        {
            m_chrysanthemum.SetActive(true);
            var t = m_chrysanthemum.Transform;
            loadingTweener?.Kill();
            t.LocalRotation = 0;
            // One turn takes two seconds, and each incremental loop goes on from where the last
            // ended: 0 to -360, then to -720.
            loadingTweener = t.RotateTo(-360f, 2f).SetEase(ease).SetLoops(-1, LoopType.Incremental);
        }
        m_loading?.SetActive(false);
        Tip("WATCHTIP", iconShown: false);
        m_bfetch = true;
        StopRoutine("fetchVideo");
        StartRoutine("fetchVideo", FetchVideo());
    }

    void Tip(string key, bool iconShown)
    {
        // Labels hold a line break as a backslash and an n, which become a real one here.
        if (m_fetchTip != null) m_fetchTip.Value = Localization.instance.GetLable(key, 0).Replace("\\n", "\n");
        TipIcon()?.SetActive(iconShown);
    }

    SceneObject? TipIcon() => m_fetchTip != null && m_fetchTip.Transform.ChildCount > 0 ? m_fetchTip.Transform.GetChild(0).SceneObject : null;

    IEnumerator ShowCloseBtn()
    {
        yield return Wait.Seconds(3f);
        m_close?.SetActive(true);
    }

    // waits as long as it takes: asking for a video that is not loaded would bring nothing back
    IEnumerator FetchVideo()
    {
        while (!(m_bfetch && GAEvent.Instance.FetchVideo())) yield return null;
        m_bfetch = false;
        GameManager.Instance.GameOvertoWatch();
    }

    public override void Close(Action? callBack, float delay)
    {
        loadingTweener?.Kill();
        StopRoutine("showCloseBtn");
        // A poll left running could still call GameOvertoWatch after the window had closed.
        StopRoutine("fetchVideo");
        // Either part may be null. callBack runs first, then m_CloseCall, and FadeOut adds the
        // hiding after both.
        var completion = callBack + m_CloseCall;
        m_Dealy = delay;
        FadeOut(completion);
        // Dropped once handed over, so a further Close does not run it again.
        m_CloseCall = null;
    }

    public void OnClickFetchVideo()
    {
        if (Tweener) return;
        // A ready video is shown at once; otherwise the window starts waiting and the poll takes
        // over.
        if (GAEvent.Instance.FetchVideo()) GameManager.Instance.ShowVideo(GAEvent.EAdName.overVideo);
        else Fetch();
    }

    // the close action rides on every close already; handing it in as well would run it twice
    public void OnClickCloseWatch() { if (!Tweener) Close(null, 0); }
}
