namespace Quillbrook.Platform;

/// What the remote configuration knows about its last fetch.
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; init; }
    public FetchFailureReason LastFetchFailureReason { get; init; }
    public DateTime FetchTime { get; init; }
    public DateTime ThrottledEndTime { get; init; }
}
