namespace Quillbrook.Ads;

/// The ads-break countdown: how long it runs and the number it starts from.
public class AdsLoadingScreenTimings
{
    public AdsLoadingScreenRemoteTiming _timeToShow = new("ads_break_time");
    public AdsLoadingScreenRemoteTiming _startingCount = new("ads_break_count");

    public float timeToShow => _timeToShow.timing;
    public int startingCount => (int)MathF.Round(_startingCount.timing, MidpointRounding.AwayFromZero);
}
