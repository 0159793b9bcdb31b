using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// Lives in the scene and hands the scene's real time to the simulated SDKs once a frame.
public sealed class SdkClock : Behaviour
{
    public SdkScheduler? scheduler;

    protected override void Update()
    {
        if (scheduler == null) return;
        scheduler.Pump(Scene.Current.Clock.RealTime);
        // the events stay on the worker's thread, but what fell due this frame has been raised
        // before the frame goes on: the kit then sees the SDK at the same frame however busy the
        // machine is (a real SDK's timing is not ours to keep, this one's is)
        scheduler.WaitIdle(DeliveryLimit);
    }

    static readonly TimeSpan DeliveryLimit = TimeSpan.FromMilliseconds(200);
}
