/*
 * Passes one unit's delay questions to its IntervalsSetting and records a finished show in
 * AdsIntervals.
 */
namespace Quillbrook.Ads;

/// The interval rule of one interstitial unit.
public class IntervalsSettings
{
    public IntervalsSetting intervals = new();
    /// <summary>
    /// Static, so one show by any interstitial ends the first-ad delay for them all.
    /// </summary>
    public static bool isShowedOnce { get => AdsIntervals.isShowedOnce; set => AdsIntervals.isShowedOnce = value; }

    public float DelayCurrent => intervals.DelayCurrent;
    public bool isAdsAllowed => intervals.isAllowedToShow;
    public IntervalsSetting GetCurrentRule() => intervals;

    public void SetAdsShowed()
    {
        AdNetworksManager.Log("###### SET ADS SHOWED");
        isShowedOnce = true;
    }
}
