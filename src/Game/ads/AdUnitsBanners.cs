namespace Quillbrook;

public class AdUnitsBanners : AdUnits<MaxAdsBannerUnit> { }
