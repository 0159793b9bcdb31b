namespace Quillbrook.Engine;

/// The wall clock of one scene, in UTC: the system's unless something else was put in its place.
/// Tests give their scene a clock that moves with its manual clock (or jumps to a date), so a day
/// change or a changed system date plays out in a few frames.
public sealed class UtcClock
{
    Func<DateTime> _source = static () => DateTime.UtcNow;

    public DateTime Now => Volatile.Read(ref _source)();

    /// Reads the time from this source from now on.
    public void Use(Func<DateTime> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Volatile.Write(ref _source, source);
    }

    /// A source that reads start at the scene's real time zero and runs with the scene's real time.
    public static Func<DateTime> FollowingRealTime(Scene scene, DateTime start) =>
        () => start + TimeSpan.FromSeconds(scene.Clock.RealTime);

    public static UtcClock Of(Scene scene) => scene.Services.GetOrAdd(static () => new UtcClock());

    /// The current scene's UTC time.
    public static DateTime UtcNow => Of(Scene.Current).Now;
}
