using Quillbrook.Engine.RaylibBackend;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Desktop;

/// Wires `--autoplay` and the frame figures' phase names into the window host.
static class SelfPlay
{
    public static void Attach(RaylibHost host, bool autoplay)
    {
        host.PerfPhase = Phase;
        if (!autoplay) return;
        var player = new AutoPlayer(host.Scene);
        host.BeforeFrame = player.BeforeFrame;
    }

    /// Waiting for a shot, resolving one (flight, merges, the board settling), or anything else.
    static string Phase()
    {
        var play = GamePlayManager.Instance;
        if (play == null || GameUIManager.Instance.UIState()) return FrameRecorder.Other;
        return play.State switch
        {
            GamePlayManager.GameState.StartWait or GamePlayManager.GameState.Handle => FrameRecorder.Waiting,
            GamePlayManager.GameState.Check or GamePlayManager.GameState.Tween => FrameRecorder.Resolving,
            _ => FrameRecorder.Other,
        };
    }
}
