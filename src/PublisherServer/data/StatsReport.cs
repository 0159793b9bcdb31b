namespace Quillbrook.PublisherServer;

/// <summary>One progress report as the game sent it; custom pairs keep the order they arrived in.</summary>
public sealed record StatsReport(
    string GameId,
    string Gaid,
    long? Score,
    long? Amount,
    bool IsNewRecord,
    IReadOnlyList<KeyValuePair<string, string>> Custom,
    string Query);

/// <summary>A kept report with its row id and the time it arrived.</summary>
public sealed record StoredReport(long Id, StatsReport Report, DateTimeOffset ReceivedAt);

/// <summary>One VPN validation request and the answer it got.</summary>
public sealed record VpnCheck(long Id, string Package, string Gaid, bool TunnelDetected, bool IsValidUser, DateTimeOffset ReceivedAt);
