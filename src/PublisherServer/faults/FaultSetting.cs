namespace Quillbrook.PublisherServer;

/// <summary>One fault as given in settings or to the admin endpoint.</summary>
public sealed class FaultSetting
{
    public FaultKind Kind { get; set; }

    /// <summary>How many requests it hits before it disarms itself; none means every request.</summary>
    public int? Count { get; set; }

    /// <summary>For Delay: how long to hold the request; none means the server's FaultDelayMs.</summary>
    public int? DelayMs { get; set; }
}
