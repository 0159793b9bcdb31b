/*
 * Fixes the generic group to banner units, adding nothing else.
 */
namespace Quillbrook.Ads;

public class AdUnitsBanners : AdUnits<MaxAdsBannerUnit> { }
