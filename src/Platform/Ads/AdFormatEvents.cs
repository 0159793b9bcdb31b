/*
 * Pairs public events with internal raising methods, so other assemblies can subscribe while the
 * raising stays in this one. A raiser runs its handlers on the thread that calls it; MediationSdk
 * gets them onto the worker thread by making these calls from work it hands to its scheduler. An
 * exception in one handler skips those subscribed after it.
 */
namespace Quillbrook.Platform;

/// The mediation SDK's events of one ad format. They are raised on the SDK's worker thread, for
/// every ad unit of the format; the identifier says which one.
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, Reward, AdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnAdExpandedEvent;
    public event Action<string, AdInfo>? OnAdCollapsedEvent;

    /// <summary>
    /// The delegate is read once, so raising with no subscribers does nothing, even if the last one
    /// leaves at that moment.
    /// </summary>
    internal void Loaded(string id, AdInfo a) => OnAdLoadedEvent?.Invoke(id, a);
    internal void LoadFailed(string id, ErrorInfo e) => OnAdLoadFailedEvent?.Invoke(id, e);
    internal void Displayed(string id, AdInfo a) => OnAdDisplayedEvent?.Invoke(id, a);
    internal void DisplayFailed(string id, ErrorInfo e, AdInfo a) => OnAdDisplayFailedEvent?.Invoke(id, e, a);
    internal void Clicked(string id, AdInfo a) => OnAdClickedEvent?.Invoke(id, a);
    internal void Hidden(string id, AdInfo a) => OnAdHiddenEvent?.Invoke(id, a);
    internal void RevenuePaid(string id, AdInfo a) => OnAdRevenuePaidEvent?.Invoke(id, a);
    internal void ReceivedReward(string id, Reward r, AdInfo a) => OnAdReceivedRewardEvent?.Invoke(id, r, a);
}
