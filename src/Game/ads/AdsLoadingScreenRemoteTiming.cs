namespace Quillbrook.Ads;

/// One timing of the ads-break popup: a local value that a remote key may replace.
public class AdsLoadingScreenRemoteTiming
{
    public readonly string RemoteKeyDefault;
    public float _timing = 2.5f;
    public bool _isRemote;
    public string _keyRemote = "";

    public AdsLoadingScreenRemoteTiming(string remoteKeyDefault) => RemoteKeyDefault = remoteKeyDefault ?? "";

    public float timing
    {
        get
        {
            if (!_isRemote) return _timing;
            var key = string.IsNullOrEmpty(_keyRemote) ? RemoteKeyDefault : _keyRemote;
            return string.IsNullOrEmpty(key) ? _timing : AdNetworksHelper.GetRemote(key, _timing);
        }
    }
}
