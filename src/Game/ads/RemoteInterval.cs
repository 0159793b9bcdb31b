/*
 * Picks between a local delay and a remotely configured one at each read, so a remote value takes
 * effect without rebuilding the object.
 */
namespace Quillbrook.Ads;

/// One interval: a local delay that remote configuration may replace once it has been fetched.
public class RemoteInterval
{
    public float delay;
    public bool isRemote;
    public string remoteKeyCustom = "";
    public string remote_key_default;

    public RemoteInterval(string remoteKeyDefault, bool isRemote, string? remoteKeyCustom, float delaySet)
    {
        remote_key_default = remoteKeyDefault;
        this.isRemote = isRemote;
        // A null or empty custom key leaves the field empty, and remoteDelayKeyCurrent then falls
        // back to the default key.
        if (!string.IsNullOrEmpty(remoteKeyCustom)) this.remoteKeyCustom = remoteKeyCustom;
        delay = delaySet;
    }

    public string remoteDelayKeyCurrent => string.IsNullOrEmpty(remoteKeyCustom) ? remote_key_default : remoteKeyCustom;

    public float Delay => isRemote && AdNetworksHelper.IsRemoteUpdated
        ? AdNetworksHelper.GetRemote(remoteDelayKeyCurrent, delay)
        : delay;
}
