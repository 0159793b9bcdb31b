/*
 * Names the fault switches and checks names against them: IsKnown accepts only an exact,
 * case-sensitive match with an entry of All.
 */
namespace Quillbrook.PublisherServer;

/// <summary>Endpoint metadata naming the fault switch that governs the endpoint.</summary>
public sealed record FaultPoint(string Name)
{
    public const string REMOTE_CONFIG = "remote-config";
    public const string CONSENT = "consent";
    public const string STATS = "stats";
    public const string VPN = "vpn";
    public const string AD_UNITS = "ad-units";
    public const string AD_UNITS_FALLBACK = "ad-units-fallback";

    /// <summary>
    /// IsKnown looks only here, so a constant missing from this list is unknown.
    /// </summary>
    public static readonly IReadOnlyList<string> All = [REMOTE_CONFIG, CONSENT, STATS, VPN, AD_UNITS, AD_UNITS_FALLBACK];

    public static bool IsKnown(string name) => All.Contains(name, StringComparer.Ordinal);
}
