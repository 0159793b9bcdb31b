using Quillbrook.Engine;

namespace Quillbrook.Platform;

/// Lives in the scene and hands the scene's real time to the simulated SDKs once a frame.
public sealed class SdkClock : Behaviour
{
    public SdkScheduler? scheduler;

    protected override void Update() => scheduler?.Pump(Scene.Current.Clock.RealTime);
}
