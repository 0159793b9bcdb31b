using Quillbrook.Common;

namespace Quillbrook.Ads;

/// How long an interstitial waits after the start and after the last full-screen advert.
public class IntervalsSetting
{
    public const string KEY_REMOTE_INTER_DELAY = "inter_delay";
    public const string KEY_REMOTE_INTER_DELAY_FIRST = "first_inter_delay";

    public float delayBetweenAds;
    public bool isRemote;
    public string remoteKeyCustom = "";
    public float delayFirst = -1f;
    public bool isRemoteFirst;
    public string remoteKeyFirstCustom = "";
    RemoteInterval? _intervalNormal;
    RemoteInterval? _intervalFirst;
    public bool isInited;

    public static bool isShowedOnce => IntervalsSettings.isShowedOnce;

    // the lines said at every interstitial asked for, made again only when the delay changes
    readonly KeptText _firstLine = new(static (_, bits, _) => AdNetworksManager.LinePrefix + "delay0 " + BitConverter.Int32BitsToSingle((int)bits));
    readonly KeptText _normalLine = new(static (_, bits, _) => AdNetworksManager.LinePrefix + "delay1+ " + BitConverter.Int32BitsToSingle((int)bits));

    public void InitCheck()
    {
        if (isInited) return;
        _intervalNormal = new RemoteInterval(KEY_REMOTE_INTER_DELAY, isRemote, remoteKeyCustom, delayBetweenAds);
        _intervalFirst = new RemoteInterval(KEY_REMOTE_INTER_DELAY_FIRST, isRemoteFirst, remoteKeyFirstCustom, delayFirst);
        isInited = true;
    }

    /// Makes what the first ask reads and says (the intervals, their lines at the delays set
    /// here) while the game loads, so that ask in play allocates nothing. Remote delays are not
    /// read here: reading one is logged.
    public void Prepare()
    {
        InitCheck();
        AdsIntervals.CheckInit();
        _firstLine.Get("", BitConverter.SingleToInt32Bits(_intervalFirst!.delay), 0);
        _normalLine.Get("", BitConverter.SingleToInt32Bits(_intervalNormal!.delay), 0);
    }

    public float DelayCurrent
    {
        get
        {
            InitCheck();
            if (!isShowedOnce)
            {
                var d = _intervalFirst!.Delay;
                if (d >= 0)
                {
                    AdNetworksManager.LogPrefixed(_firstLine.Get("", BitConverter.SingleToInt32Bits(d), 0));
                    return d;
                }
                AdNetworksManager.LogPrefixed(_normalLine.Get("", BitConverter.SingleToInt32Bits(_intervalNormal!.Delay), 0));
            }
            return _intervalNormal!.Delay;
        }
    }

    public bool isAllowedToShow
    {
        get
        {
            var d = DelayCurrent;
            return AdsIntervals.secondsAfterLastAds >= d && AdsIntervals.secondsAfterInit >= d;
        }
    }
}
