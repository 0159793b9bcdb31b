namespace Quillbrook;

public class AdUnitsInterstitials : AdUnits<MaxAdsInterstitialAdUnit> { }
