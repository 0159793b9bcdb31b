using Quillbrook.Engine;
using Quillbrook.Platform;
using EngineLog = Quillbrook.Engine.Log;

namespace Quillbrook.Services;

/// Runs the platform's in-app review flow: a token first, then the flow launched with it. The
/// review manager is the scene's (its service), made from the scene's dialog package on first use.
public static class InappReviewsController
{
    sealed class State
    {
        public ReviewManager? _reviewManager;
        public ReviewInfo? _playReviewInfo;
    }

    /// The scene's review manager; null in a scene without dialogs.
    public static ReviewManager? reviewManager
    {
        get
        {
            var state = Scene.Current.Services.GetOrAdd(static () => new State());
            if (state._reviewManager == null && MobileNativePopupsController.instance?.dialogs is { } dialogs)
                state._reviewManager = new ReviewManager(dialogs);
            return state._reviewManager;
        }
    }

    public static void Show()
    {
        EngineLog.Info("###inapprew SHOW...");
        var manager = reviewManager;
        if (manager == null)
        {
            EngineLog.Error("###inapprew ERR NoReviewManager");
            return;
        }
        var state = Scene.Current.Services.GetOrAdd(static () => new State());
        manager.RequestReviewFlow((info, error) =>
        {
            if (error != null || info == null)
            {
                EngineLog.Error("###inapprew ERR " + (error ?? "NoReviewInfo"));
                return;
            }
            state._playReviewInfo = info;
            manager.LaunchReviewFlow(info, launchError =>
            {
                state._playReviewInfo = null;
                if (launchError != null)
                {
                    EngineLog.Info("###inapprew ERR " + launchError);
                    return;
                }
                EngineLog.Info("###inapprew operation isDone:True isSuccessful:True");
                EngineLog.Info("###inapprew Show DONE");
            });
        });
    }
}
