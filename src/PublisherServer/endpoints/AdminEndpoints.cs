/*
 * Lets a running server be steered and read back: arming faults, replacing served content, and
 * listing stored reports and VPN checks. Map hangs the routes on one group whose filter, Guard,
 * must pass a request before its handler runs. Handlers check their input and then call the shared
 * FaultBoard, PublisherContent or ReportStore, which the game's routes use too, so a change here
 * shows in later game requests. The fault routes answer with the board as it stands after the
 * call, built by Describe, while content changes answer 204 with no body.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillbrook.PublisherServer;

/// <summary>
/// The publisher's own routes under /admin: fault switches, the served content, and what the
/// game has sent. Each needs "Authorization: Bearer" with the admin token of the settings and,
/// unless the settings allow otherwise, a loopback caller.
/// </summary>
public static class AdminEndpoints
{
    /// <summary>
    /// Inclusive upper bound of the limit parameter; TryLimit enforces it and the two list routes
    /// quote it in their refusals.
    /// </summary>
    public const int MAX_LIMIT = 1000;

    public static void Map(WebApplication app)
    {
        // The filter belongs to the group, so a new admin route has to be mapped on admin; mapped
        // on app it would answer without Guard.
        var admin = app.MapGroup("/admin").AddEndpointFilter(Guard);

        admin.MapGet("/faults", (FaultBoard faults) => Results.Json(Describe(faults)));
        admin.MapPut("/faults/{point}", (string point, FaultSetting setting, FaultBoard faults) =>
        {
            // FaultBoard.Set throws ArgumentException for an unknown point or a bad count or
            // delay. Checking both beforehand turns those cases into a 404 or 400 with the reason.
            if (!FaultPoint.IsKnown(point))
                return Errors.NotFound($"unknown fault point; known: {string.Join(", ", FaultPoint.All)}");
            // A count of 0 or a delay of -1 is refused. Null passes for either: no count keeps the
            // fault armed until it is cleared, and no delay takes the board's default.
            if (FaultBoard.Problem(setting.Count, setting.DelayMs) is { } problem)
                return Errors.Bad(problem);
            faults.Set(point, setting);
            return Results.Json(Describe(faults));
        });
        admin.MapDelete("/faults/{point}", (string point, FaultBoard faults) =>
        {
            // Clear runs through Set, which throws on an unknown point, so the name is checked
            // here as well. Clearing a known point that has no fault armed changes nothing.
            if (!FaultPoint.IsKnown(point))
                return Errors.NotFound("unknown fault point");
            faults.Clear(point);
            return Results.Json(Describe(faults));
        });
        admin.MapDelete("/faults", (FaultBoard faults) =>
        {
            faults.ClearAll();
            return Results.Json(Describe(faults));
        });

        admin.MapPut("/remote-config", (JsonElement body, PublisherContent content) =>
        {
            // AsObject throws InvalidOperationException on an array or a scalar, which the catch
            // below does not cover, so other kinds must be turned away first.
            if (body.ValueKind != JsonValueKind.Object)
                return Errors.Bad("the remote values must be one JSON object");
            try
            {
                content.SetRemoteValues(JsonNode.Parse(body.GetRawText())!.AsObject());
            }
            catch (ArgumentException e)
            {
                return Errors.Bad(e.Message);
            }
            return Results.NoContent();
        });

        // any bytes at all, so a test can serve a broken or incomplete document
        admin.MapPut("/consent", async (HttpRequest request, PublisherContent content) =>
        {
            // The body is collected unparsed. An empty request passes a zero-length array, which
            // is not the null that the DELETE route passes.
            using var body = new MemoryStream();
            await request.Body.CopyToAsync(body, request.HttpContext.RequestAborted);
            content.SetConsentOverride(body.ToArray());
            return Results.NoContent();
        });
        admin.MapDelete("/consent", (PublisherContent content) =>
        {
            content.SetConsentOverride(null);
            return Results.NoContent();
        });

        admin.MapGet("/vpn/vouched", (PublisherContent content) => Results.Json(new { vouched = content.Vouched }));
        admin.MapPut("/vpn/vouched/{gaid}", (string gaid, PublisherContent content) =>
        {
            // The game's VPN route answers isValidUser from IsVouched, so this switch decides what
            // that player is told.
            content.SetVouched(gaid, true);
            return Results.NoContent();
        });
        admin.MapDelete("/vpn/vouched/{gaid}", (string gaid, PublisherContent content) =>
        {
            content.SetVouched(gaid, false);
            return Results.NoContent();
        });
        admin.MapGet("/vpn/checks", (string? gaid, int? limit, ReportStore store) =>
        {
            // gaid is declared nullable so that a request without it reaches this check and gets
            // the usual error shape instead of the framework's own 400.
            if (string.IsNullOrEmpty(gaid))
                return Errors.Bad("gaid is needed");
            if (!TryLimit(limit, out var rows))
                return Errors.Bad($"limit must be 1 to {MAX_LIMIT}");
            // The property names are the wire names, spelled out by hand; renaming a VpnCheck
            // member leaves the answer unchanged.
            return Results.Json(new
            {
                checks = store.VpnChecks(gaid, rows).Select(c => new
                {
                    id = c.Id, package = c.Package, gaid = c.Gaid, tunnel_detected = c.TunnelDetected,
                    is_valid_user = c.IsValidUser, received_at = c.ReceivedAt,
                }),
            });
        });

        admin.MapPut("/ad-units/players/{gaid}", (string gaid, AdUnitIds ids, PublisherContent content) =>
        {
            if (!ids.IsComplete)
                return Errors.Bad("all three identifiers are needed");
            content.SetPlayerAdUnits(gaid, ids);
            return Results.NoContent();
        });
        admin.MapDelete("/ad-units/players/{gaid}", (string gaid, PublisherContent content) =>
        {
            content.SetPlayerAdUnits(gaid, null);
            return Results.NoContent();
        });

        admin.MapGet("/stats/reports", (string? gaid, string? game_id, int? limit, ReportStore store) =>
        {
            if (string.IsNullOrEmpty(gaid))
                return Errors.Bad("gaid is needed");
            if (!TryLimit(limit, out var rows))
                return Errors.Bad($"limit must be 1 to {MAX_LIMIT}");
            // An empty game_id is passed on as null, so "?game_id=" and no game_id ask the store
            // the same thing. ToDictionary throws on a repeated key; reports made by
            // StatsReportParser cannot cause that, because it refuses repeated names.
            return Results.Json(new
            {
                reports = store.Reports(gaid, string.IsNullOrEmpty(game_id) ? null : game_id, rows).Select(r => new
                {
                    id = r.Id, game_id = r.Report.GameId, gaid = r.Report.Gaid, score = r.Report.Score,
                    amount = r.Report.Amount, is_new_record = r.Report.IsNewRecord,
                    custom = r.Report.Custom.ToDictionary(p => p.Key, p => p.Value),
                    query = r.Report.Query, received_at = r.ReceivedAt,
                }),
            }, PublisherContent.Wire);
        });
    }

    /// <summary>
    /// No limit means 100 rows; 1 and 1000 pass, 0 and 1001 fail. On failure rows still holds the
    /// refused number, so callers must return before using it.
    /// </summary>
    private static bool TryLimit(int? limit, out int rows)
    {
        rows = limit ?? 100;
        return rows is >= 1 and <= MAX_LIMIT;
    }

    /// <summary>
    /// Works on the copy that Snapshot makes under the board's lock, so serialising does not race
    /// with requests using up counts. A null remaining marks a fault without a hit limit.
    /// </summary>
    private static Dictionary<string, object?> Describe(FaultBoard faults) =>
        faults.Snapshot().ToDictionary(p => p.Key, p => (object?)new
        {
            kind = p.Value.Kind,
            remaining = p.Value.Remaining,
            delayMs = p.Value.DelayMs,
        });

    /// <summary>
    /// Refuses in a fixed order: 403 when no token is configured, 403 for a caller that is not
    /// loopback, 401 for a wrong token. Only then does next run the handler.
    /// </summary>
    private static async ValueTask<object?> Guard(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var settings = http.RequestServices.GetRequiredService<PublisherSettings>();
        // Must stay ahead of the comparison: a request without a bearer header yields an empty
        // given, which would equal an empty token.
        if (string.IsNullOrEmpty(settings.AdminToken))
            return Errors.Forbidden("the admin endpoints are off: no admin token is set");
        if (!settings.AdminAllowRemote && !IsLoopback(http.Connection.RemoteIpAddress))
            return Errors.Forbidden("the admin endpoints answer loopback callers only");
        var header = http.Request.Headers.Authorization.ToString();
        const string BEARER = "Bearer ";
        // The scheme matches in any case, so "bearer abc " gives "abc". Another scheme or no
        // header gives an empty string, which cannot equal the configured token.
        var given = header.StartsWith(BEARER, StringComparison.OrdinalIgnoreCase) ? header[BEARER.Length..].Trim() : "";
        // The time taken does not reveal how many leading bytes matched; inputs of different
        // length compare as unequal at once.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(settings.AdminToken)))
        {
            http.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new { error = "admin token missing or wrong" }, statusCode: StatusCodes.Status401Unauthorized);
        }
        return await next(context);
    }

    /// <summary>
    /// A connection without a remote address counts as not loopback and is therefore refused unless
    /// remote callers are allowed.
    /// </summary>
    private static bool IsLoopback(IPAddress? address) => address is not null && IPAddress.IsLoopback(address);
}
