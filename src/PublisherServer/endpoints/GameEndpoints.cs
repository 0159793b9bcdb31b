/*
 * Answers the game's requests for configuration, consent, ad units and VPN validation, and takes
 * in its progress reports. Map ties each path to a handler and, except for the health check, to a
 * fault point, the name under which FaultBoard holds a fault. Content comes from PublisherContent,
 * which the admin routes change at run time; reports and VPN checks go to ReportStore with the
 * server's clock time. Paths that come in two variants share one handler, so both give the same
 * answer.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Quillbrook.PublisherServer;

/// <summary>
/// The routes the game calls. The consent, stats, VPN and ad-unit paths and query names are the
/// ones the game's services are built against; only the remote-configuration path is our own.
/// </summary>
public static class GameEndpoints
{
    public const string REMOTE_CONFIG = "/remote-config";
    public const string CONSENT_ORW = "/gdpr_consent_games_2/gdpr_game_data_orw.json";
    public const string CONSENT_BREVIK = "/public-holloway/docs/gdpr_consent.json";
    public const string STATS = "/games/progress";
    public const string VPN = "/c/s";
    public const string AD_UNITS_ORW = "/holloway/users/adUnitIdsByGoogleAdId";
    public const string AD_UNITS_BREVIK = "/get/adUnitIdsByGoogleAdId";
    /// <summary>
    /// The placeholder name must match the packageId parameter of the handler, because the
    /// framework binds the two by name.
    /// </summary>
    public const string AD_UNITS_FALLBACK = "/public-holloway/conf/default_ad_unit_ids_{packageId}.json";

    private const string JSON = "application/json; charset=utf-8";

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Text("ok"));

        app.MapGet(REMOTE_CONFIG, (PublisherContent content) => Results.Bytes(content.RemoteConfig, JSON))
            .WithFaultPoint(FaultPoint.REMOTE_CONFIG);

        app.MapGet(CONSENT_ORW, ServeConsent).WithFaultPoint(FaultPoint.CONSENT);
        app.MapGet(CONSENT_BREVIK, ServeConsent).WithFaultPoint(FaultPoint.CONSENT);

        app.MapGet(STATS, async (HttpRequest request, ReportStore store, TimeProvider clock) =>
        {
            // QueryString.Value starts with "?", which would otherwise become part of the first
            // name. A request without a query ends in the parser's "game_id is missing".
            var report = StatsReportParser.Parse(request.QueryString.Value?.TrimStart('?'), out var error);
            if (report is null)
                return Errors.Bad(error);
            var id = await store.AddReportAsync(report, clock.GetUtcNow());
            return Results.Json(new { stored = id });
        }).WithFaultPoint(FaultPoint.STATS);

        app.MapGet(VPN, (HttpRequest request, PublisherContent content, ReportStore store, TimeProvider clock) =>
        {
            if (!TryOne(request, "package", out var package) || !TryOne(request, "gaid", out var gaid))
                return Errors.Bad("package and gaid are both needed, once each");
            bool tunnel;
            // Matched exactly: "True", a missing header and a header sent twice all fall to the
            // default and get a 400, with nothing stored.
            switch (request.Headers["vd"].ToString())
            {
                case "true": tunnel = true; break;
                case "false": tunnel = false; break;
                default: return Errors.Bad("header vd must be \"true\" or \"false\"");
            }
            // The answer depends on the vouched state alone. The tunnel flag is only recorded, so
            // a vouched player stays valid with vd "true".
            var valid = content.IsVouched(gaid);
            store.AddVpnCheck(package, gaid, tunnel, valid, clock.GetUtcNow());
            return Results.Json(new { isValidUser = valid });
        }).WithFaultPoint(FaultPoint.VPN);

        app.MapGet(AD_UNITS_ORW, ServeAdUnits).WithFaultPoint(FaultPoint.AD_UNITS);
        app.MapGet(AD_UNITS_BREVIK, ServeAdUnits).WithFaultPoint(FaultPoint.AD_UNITS);

        app.MapGet(AD_UNITS_FALLBACK, (string packageId, PublisherContent content) =>
            content.AdUnitsOfPackage(packageId) is { } ids ? Results.Json(ids) : Errors.NotFound("no such file"))
            .WithFaultPoint(FaultPoint.AD_UNITS_FALLBACK);
    }

    private static Task ServeConsent(HttpContext context, PublisherContent content, ContentEncoding encoding) =>
        encoding.WriteAsync(context, content.ConsentDocument, JSON);

    /// <summary>
    /// The credential is checked before the parameters, so a caller without it gets 401 even when
    /// the query is incomplete. A package without ad units gives 404.
    /// </summary>
    private static IResult ServeAdUnits(HttpRequest request, PublisherContent content, PublisherSettings settings)
    {
        if (!IsAuthorised(request, settings))
        {
            request.HttpContext.Response.Headers.WWWAuthenticate = "Basic realm=\"holloway\", charset=\"UTF-8\"";
            return Results.Json(new { error = "credential missing or wrong" }, statusCode: StatusCodes.Status401Unauthorized);
        }
        if (!TryOne(request, "googleAdId", out var googleAdId) || !TryOne(request, "packageId", out var packageId))
            return Errors.Bad("googleAdId and packageId are both needed, once each");
        return content.AdUnitsFor(googleAdId, packageId) is { } ids ? Results.Json(ids) : Errors.NotFound("unknown package");
    }

    /// <summary>The request's Basic credential against the settings, compared in constant time.</summary>
    private static bool IsAuthorised(HttpRequest request, PublisherSettings settings)
    {
        // With no password configured every request is refused, even one that sends the user name
        // and an empty password.
        if (string.IsNullOrEmpty(settings.AdUnitsPassword))
            return false;
        // A header with only a scheme parses but leaves Parameter null, which would make the
        // Base64 decoding throw.
        if (!AuthenticationHeaderValue.TryParse(request.Headers.Authorization.ToString(), out var header)
            || !header.Scheme.Equals("Basic", StringComparison.OrdinalIgnoreCase) || header.Parameter is null)
            return false;
        byte[] decoded;
        try
        {
            decoded = Convert.FromBase64String(header.Parameter);
        }
        catch (FormatException)
        {
            return false;
        }
        // User and password are compared as one byte string: user "ann" and password "p:w" expect
        // "ann:p:w". Nothing is split at a colon, so a password may contain one.
        var expected = Encoding.UTF8.GetBytes(settings.AdUnitsUser + ":" + settings.AdUnitsPassword);
        return CryptographicOperations.FixedTimeEquals(decoded, expected);
    }

    /// <summary>
    /// True only for a parameter given exactly once with a non-empty value. The framework's query
    /// collection ignores case in names, so "gaid=a&amp;GAID=b" counts as two values and fails;
    /// value is then empty.
    /// </summary>
    private static bool TryOne(HttpRequest request, string name, out string value)
    {
        var values = request.Query[name];
        value = values.Count == 1 ? values[0] ?? "" : "";
        return value.Length > 0;
    }
}
