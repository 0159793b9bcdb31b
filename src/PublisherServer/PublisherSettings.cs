namespace Quillbrook.PublisherServer;

/// <summary>
/// Everything deployment-specific about the server: where it listens, where it keeps its database,
/// the seed it serves, the publisher's contact and privacy links, and the two credentials.
/// Bound from the "Publisher" section (appsettings.json, PUBLISHER__ environment variables, or
/// --Publisher:Key=value on the command line).
/// </summary>
public sealed class PublisherSettings
{
    public const string SECTION = "Publisher";

    /// <summary>An IP address or "localhost"; loopback unless a deployment says otherwise.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>0 lets the system pick a free port; the chosen one is printed at start.</summary>
    public int Port { get; set; } = 5088;

    /// <summary>Path of the SQLite file; empty keeps everything in memory for the run.</summary>
    public string Database { get; set; } = "";

    /// <summary>The served content (remote values, consent texts, ad-unit ids, vouched players);
    /// a relative path is taken from the server's own folder.</summary>
    public string SeedFile { get; set; } = "seed.json";

    /// <summary>Data-protection contact named at the end of the consent document's main text.</summary>
    public string ContactAddress { get; set; } = "";

    /// <summary>The privacy-policy links of the consent document, in the order they are listed.</summary>
    public List<string> PrivacyLinks { get; set; } = [];

    /// <summary>The compressions the consent document may be sent with, comma separated, in the
    /// server's order of preference; the first one the request accepts is used. Empty: always plain.</summary>
    public string ConsentEncodings { get; set; } = "gzip,deflate";

    /// <summary>Basic-authentication credential the ad-unit service expects. With no password set
    /// the service refuses every request.</summary>
    public string AdUnitsUser { get; set; } = "";
    public string AdUnitsPassword { get; set; } = "";

    /// <summary>Bearer token of the admin endpoints; empty switches them off.</summary>
    public string AdminToken { get; set; } = "";

    /// <summary>Admin requests are taken from loopback only unless this is set.</summary>
    public bool AdminAllowRemote { get; set; }

    /// <summary>How long a "delay" fault holds a request when it names no delay of its own;
    /// longer than the game's 10 s time-outs.</summary>
    public int FaultDelayMs { get; set; } = 15000;

    /// <summary>Faults armed from the start, by fault point name.</summary>
    public Dictionary<string, FaultSetting> Faults { get; set; } = new(StringComparer.OrdinalIgnoreCase);
}
