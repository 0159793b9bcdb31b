namespace Quillbrook.Platform;

/// A full-screen advert handed to the presenter: what to draw, how long it runs, and the two
/// things a player can do with it. Each of them counts once.
public sealed class FullScreenAd
{
    internal Action? clicked;
    internal Action<bool>? closed;
    int _closedOnce;

    public AdFormat Format { get; init; }
    public string AdUnitId { get; init; } = "";
    public string Placement { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string Headline { get; init; } = "";
    public string Body { get; init; } = "";
    /// Seconds until it has been watched to the end.
    public float Seconds { get; init; }
    public bool IsRewarded => Format == AdFormat.Rewarded;
    public bool IsClosed => Volatile.Read(ref _closedOnce) != 0;

    public void Click() { if (!IsClosed) clicked?.Invoke(); }

    /// The player closed it; a reward is only earned when it ran to its end.
    public void Close(bool watchedToEnd)
    {
        if (Interlocked.Exchange(ref _closedOnce, 1) != 0) return;
        closed?.Invoke(watchedToEnd);
    }
}
