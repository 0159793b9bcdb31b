/*
 * Shows a short wait window and disables GamePlayManager from Open to Close. Show opens it and
 * starts a named routine that closes it after m_ShowTime, handing the caller's callback to Close.
 */
using System.Collections;
using Quillbrook.Engine;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The short window before a rewarded video; the board stands still while it is up.
public class LoadingPanel : GameShow
{
    public float m_ShowTime = 0.5f;

    public override void Open(Action? callBack, float dealy)
    {
        base.Open(callBack, dealy);
        GamePlayManager.Instance.Enabled = false;
    }

    public override void Close(Action? callBack, float dealy)
    {
        base.Close(callBack, dealy);
        GamePlayManager.Instance.Enabled = true;
    }

    public void Show(Action? callBack, float delay)
    {
        Open(null, delay);
        // A second Show during the wait starts the time afresh, and the first call's callback is
        // dropped with its routine.
        StopRoutine("delayClose");
        StartRoutine("delayClose", DelayClose(callBack));
    }

    IEnumerator DelayClose(Action? callBack)
    {
        yield return Wait.Seconds(m_ShowTime);
        Close(callBack, 0);
    }
}
