namespace Quillbrook.Platform.Purchasing;

/// The simulated store's set-up: how long it takes, how often it fails, where it keeps what the
/// player owns, who asks the player, and the queue that carries its notifications to the main thread.
public sealed class PurchasingModule
{
    public required MainThreadQueue MainThread { get; init; }
    public required IPurchaseConfirmation Confirmation { get; init; }
    /// The file of owned non-consumables; none keeps them for this run only.
    public string? OwnedFile { get; init; }
    public TimeSpan InitDelay { get; init; } = TimeSpan.FromSeconds(0.5);
    public TimeSpan PurchaseDelay { get; init; } = TimeSpan.FromSeconds(0.4);
    /// Share of confirmed purchases that are declined, 0 to 1.
    public double FailureRate { get; init; }
    /// False makes the initialisation fail, as with no store on the device.
    public bool Available { get; init; } = true;
    /// The platform the game runs on ("Linux", "OSX", "Windows"): restore exists on Apple's only.
    public string Platform { get; init; } = "Linux";
    public Random Random { get; init; } = new();

    public bool IsApple => Platform is "OSX" or "IPhonePlayer";
}
