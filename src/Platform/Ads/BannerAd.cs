namespace Quillbrook.Platform;

/// A banner handed to the presenter: always at the bottom centre, 320 wide.
public sealed class BannerAd
{
    internal Action? clicked;

    public string AdUnitId { get; init; } = "";
    public string Placement { get; set; } = "";
    public string NetworkName { get; init; } = "";
    public string Headline { get; init; } = "";
    public float Width { get; set; } = 320;
    public float Height { get; init; } = 50;

    public void Click() => clicked?.Invoke();
}
