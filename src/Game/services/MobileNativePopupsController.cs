using System.Collections;
using Quillbrook.Common;
using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;

namespace Quillbrook.Services;

/// Shows the native dialogs strictly one at a time: a request while one shows, or within 0.3 s of
/// the last show or hide, waits in the queue. The spacing runs on real time, so a dialog opened while
/// game time stands still (an advert's wait, the pause) still closes and lets the next one in.
public class MobileNativePopupsController : SingletonMono<MobileNativePopupsController>
{
    public const float TIME_DELAY = 0.3f;

    /// The dialog package the scene gives this service.
    public NativeDialogs? dialogs;
    /// The game's page on the store, for the rate dialog.
    public string storePage = "";

    readonly Queue<Action> _msgQueue = new();
    public double timeShow = -1000;
    bool _isShowingNow;

    /// A native popup is on screen (the scene's).
    public static bool isShowingNow
    {
        get => Current()?._isShowingNow ?? false;
        set
        {
            var c = Current();
            if (c != null) c._isShowingNow = value;
        }
    }

    static MobileNativePopupsController? Current()
    {
        var scene = Scene.CurrentOrNull;
        var c = scene?.Services.Get<MobileNativePopupsController>();
        if (c is { IsDestroyed: false }) return c;
        return scene?.FindObjectOfType<MobileNativePopupsController>(includeInactive: true);
    }

    static double Now => Scene.Current.Clock.RealTime;

    // the wait after a hide ends on the frame the spacing is up; a thousandth of a second of slack
    // keeps the clock's steps from counting that as too early
    bool SpacingPassed => Now - timeShow > TIME_DELAY - 1e-3;

    public int queued => _msgQueue.Count;

    public void ShowMessage(string title, string message, string btText, Action? onAction, Action? onDismiss)
    {
        EnqueueMessage(() =>
        {
            Log("Popup SHOW " + message);
            dialogs?.ShowMessage(title, message, btText,
                () =>
                {
                    Log("Callback OnAction " + message);
                    onAction?.Invoke();
                    _OnHide();
                },
                () =>
                {
                    Log("Callback OnDismiss " + message);
                    onDismiss?.Invoke();
                    _OnHide();
                });
        });
    }

    public void ShowDialog(string title, string message, string btOne, string btTwo, Action? onActionFirst, Action? onActionSecond, Action? onDismiss)
    {
        EnqueueMessage(() => dialogs?.ShowDialog(title, message, btOne, btTwo, Then(onActionFirst), Then(onActionSecond), Then(onDismiss)));
    }

    public void ShowCustom(string title, string message, NativePopupAction[] actions, Action? onDismiss)
    {
        EnqueueMessage(() => dialogs?.ShowCustom(title, message,
            actions.Select(a => new DialogButton(a.buttonText, Then(a.action))).ToArray(), Then(onDismiss)));
    }

    public void ShowRate(string title, string message, string btRate, string btCancell, string btLater, Action? onRate, Action? onCancelled, Action? onLater)
    {
        EnqueueMessage(() => dialogs?.ShowRate(title, message, btRate, btCancell, btLater, storePage, Then(onRate), Then(onCancelled),
            Then(() =>
            {
                Log("rate us dialog dismissed!");
                onLater?.Invoke();
            })));
    }

    // every button and the dismissal run the caller's action, then free the queue
    Action Then(Action? action) => () =>
    {
        action?.Invoke();
        _OnHide();
    };

    public void PreloaderShow() => dialogs?.ShowSpinner("Title", "Message");

    public void PreloaderHide() => dialogs?.HideSpinner();

    /// The spinner, then the popup; the spinner goes after 3 s.
    public void _Show(Action popup)
    {
        PreloaderShow();
        popup();
        StartRoutine(OnPreloaderTimeOut());
    }

    IEnumerator OnPreloaderTimeOut()
    {
        yield return Wait.RealSeconds(3f);
        PreloaderHide();
    }

    void EnqueueMessage(Action a)
    {
        if (!_isShowingNow && SpacingPassed)
        {
            _isShowingNow = true;
            timeShow = Now;
            Run(a);
        }
        else
        {
            _msgQueue.Enqueue(a);
        }
    }

    void _OnHide()
    {
        timeShow = Now;
        StartRoutine(After(TIME_DELAY, () =>
        {
            _isShowingNow = false;
            CheckQueue();
        }));
    }

    void CheckQueue()
    {
        if (_isShowingNow)
        {
            StartRoutine(After(TIME_DELAY, CheckQueue));
        }
        else if (!SpacingPassed)
        {
            StartRoutine(After((float)(Now - timeShow) + 0.1f, CheckQueue));
        }
        else if (_msgQueue.Count > 0)
        {
            // a popup from the queue is showing as much as one shown at once, so a request that
            // comes while it is up waits too
            _isShowingNow = true;
            timeShow = Now;
            Run(_msgQueue.Dequeue());
        }
    }

    // without a dialog package nothing can show: the request is skipped and the queue moves on
    void Run(Action a)
    {
        if (dialogs == null)
        {
            _OnHide();
            return;
        }
        a();
    }

    static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.RealSeconds(seconds);
        action();
    }

    static void Log(string msg) => EngineLog.Info(msg);
}
