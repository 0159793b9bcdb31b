namespace Quillbrook.PublisherServer;

/// <summary>What an armed fault does to a request instead of (or before) answering it.</summary>
public enum FaultKind
{
    None,
    /// <summary>Answer 500 with a short text body.</summary>
    Status500,
    /// <summary>Answer 200 with a body that is no JSON at all.</summary>
    Garbage,
    /// <summary>Hold the request (FaultDelayMs or the fault's own delay), then answer normally.</summary>
    Delay,
    /// <summary>Close the connection without any answer.</summary>
    Drop,
}
