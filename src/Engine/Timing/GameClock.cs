namespace Quillbrook.Engine;

/// Frame time, game time and real time. The host advances it once per frame with the real time
/// that passed; tests advance it by exact steps, so every timed behaviour is repeatable.
public sealed class GameClock
{
    /// Longest step game time takes in one frame, so a stall does not teleport animations.
    public float MaximumDeltaTime = 1f / 3f;

    public float TimeScale { get; set; } = 1f;
    /// Game-time seconds of this frame (0 while the time scale is 0).
    public float DeltaTime { get; private set; }
    /// Real seconds of this frame.
    public float UnscaledDeltaTime { get; private set; }
    /// Game-time seconds since start.
    public double Time { get; private set; }
    /// Real seconds since start.
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    /// Frames per second the host aims for; -1 lets the host choose.
    public int TargetFrameRate { get; set; } = 60;

    public void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        var scaled = Math.Min(realDelta, MaximumDeltaTime) * Math.Max(0f, TimeScale);
        DeltaTime = (float)scaled;
        Time += scaled;
        FrameCount++;
    }
}

/// Short static access to the current scene's clock, for game code.
public static class Time
{
    static GameClock C => Scene.Current.Clock;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float time => (float)C.Time;
    public static float realtimeSinceStartup => (float)C.RealTime;
    public static int frameCount => C.FrameCount;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int targetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
