/*
 * Fixes the generic group to rewarded units and sums their rewards.
 */
namespace Quillbrook.Ads;

public class AdUnitsRewardeds : AdUnits<MaxAdsRewardedAdUnit>
{
    public int countersReward => Units.Sum(u => u.counterReward);
}
