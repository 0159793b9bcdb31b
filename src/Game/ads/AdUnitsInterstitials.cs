/*
 * Fixes the generic group to interstitial units, adding nothing else.
 */
namespace Quillbrook.Ads;

public class AdUnitsInterstitials : AdUnits<MaxAdsInterstitialAdUnit> { }
