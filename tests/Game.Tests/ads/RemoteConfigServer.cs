using System.Globalization;
using System.Text.Json.Nodes;
using Quillbrook.PublisherServer;

namespace Quillbrook.Tests.ads;

/// The publisher server on loopback serving a test's remote values, its remote-configuration switch
/// set to a fault (status 500, a body that is not JSON, an answer later than the client waits,
/// a dropped connection). An armed fault also counts the requests it met.
public sealed class RemoteConfigServer : IDisposable
{
    const int ArmedHits = 1000;

    public RemoteConfigServer(string values, FaultKind fault = FaultKind.None, int delayMs = 3000)
    {
        Host = LoopbackPublisher.Start(("FaultDelayMs", delayMs.ToString(CultureInfo.InvariantCulture)));
        Host.Content.SetRemoteValues(JsonNode.Parse(values)!.AsObject());
        if (fault != FaultKind.None) Host.Faults.Set(FaultPoint.REMOTE_CONFIG, fault, count: ArmedHits);
    }

    public PublisherServerHost Host { get; }
    public string Address => Host.Url() + GameEndpoints.REMOTE_CONFIG;

    /// Requests the armed fault has answered so far.
    public int FaultHits => Host.Faults.Snapshot().TryGetValue(FaultPoint.REMOTE_CONFIG, out var armed)
        ? ArmedHits - (armed.Remaining ?? ArmedHits)
        : 0;

    public void Dispose() => Host.Stop();
}
