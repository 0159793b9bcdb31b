/*
 * Gives the tests a started server with known settings, together with helpers that build requests
 * and read admin answers. StartAsync merges a test's settings over the defaults and starts the
 * host; only then can the client be made, because the port is not known before. StartWithSeedAsync
 * does the same with a temporary seed file that the instance then owns. Tests send the requests
 * made by Admin and GoodRequest, and DisposeAsync shuts everything down and deletes the seed file.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Quillbrook.PublisherServer.Tests;

/// <summary>
/// A publisher server started in-process on 127.0.0.1 with a free port, and a client that talks
/// to it over real HTTP. Each test gets its own, so armed faults and stored reports never leak.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string ADMIN_TOKEN = "test-admin-token";
    public const string AD_USER = "holloway";
    public const string AD_PASSWORD = "Kq7r2Vx9Lm4Tz8";
    public const string PACKAGE = "works.orrimel.quillbrook";
    public const string CONTACT = "dpo@publisher.test";

    /// <summary>
    /// Null unless the server was started by StartWithSeedAsync; it tells DisposeAsync whether
    /// there is a file to delete.
    /// </summary>
    private string? _seedFile;

    /// <summary>
    /// Private because it needs a host that is already listening: with port 0 the system picks the
    /// port, and BaseAddress gives the real one.
    /// </summary>
    private RunningServer(PublisherServerHost host)
    {
        Host = host;
        Http = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public PublisherServerHost Host { get; }
    public HttpClient Http { get; }

    /// <summary>
    /// Keys are given without the "Publisher:" prefix, for example ("Port", "70000"). If the host
    /// cannot start, its exception goes straight to the caller, which StartupTests relies on.
    /// </summary>
    public static async Task<RunningServer> StartAsync(params (string Key, string? Value)[] settings)
    {
        var overrides = new Dictionary<string, string?>
        {
            ["Publisher:Host"] = "127.0.0.1",
            ["Publisher:Port"] = "0",
            ["Publisher:Database"] = "",
            ["Publisher:AdminToken"] = ADMIN_TOKEN,
            ["Publisher:AdUnitsUser"] = AD_USER,
            ["Publisher:AdUnitsPassword"] = AD_PASSWORD,
            ["Publisher:ContactAddress"] = CONTACT,
            ["Logging:LogLevel:Default"] = "Warning",
        };
        // Assigning by key lets a test replace a default, and the last value wins if a key comes
        // twice.
        foreach (var (key, value) in settings)
            overrides["Publisher:" + key] = value;
        return new RunningServer(await PublisherServerHost.StartAsync([], overrides));
    }

    /// <summary>Starts a server on a seed of its own, written to a file that goes with the server.</summary>
    public static async Task<RunningServer> StartWithSeedAsync(string seedJson, params (string Key, string? Value)[] settings)
    {
        // The GUID keeps tests that run at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"publisher-seed-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, seedJson);
        try
        {
            // SeedFile comes last so that it wins over one in the given settings.
            var server = await StartAsync([.. settings, ("SeedFile", path)]);
            // From here on the server owns the file and DisposeAsync deletes it.
            server._seedFile = path;
            return server;
        }
        catch
        {
            // After a failed start there is no server to dispose, so the file has to go here; the
            // exception is passed on unchanged for the test to inspect.
            File.Delete(path);
            throw;
        }
    }

    /// <summary>
    /// Builds an absolute address, so clients without a BaseAddress can send these requests too.
    /// </summary>
    public Uri Url(string pathAndQuery) => new(Host.BaseAddress, pathAndQuery.TrimStart('/'));

    public HttpRequestMessage Admin(HttpMethod method, string path, string? json = null)
    {
        var request = new HttpRequestMessage(method, Url(path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ADMIN_TOKEN);
        if (json is not null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return request;
    }

    public async Task<JsonElement> AdminJsonAsync(string path)
    {
        using var response = await Http.SendAsync(Admin(HttpMethod.Get, path));
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// Asserts the 200 so that a mistyped point or body fails here, not later as a fault that seems
    /// to have no effect.
    /// </summary>
    public async Task ArmAsync(string point, string json)
    {
        using var response = await Http.SendAsync(Admin(HttpMethod.Put, "/admin/faults/" + point, json));
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
    }

    public static AuthenticationHeaderValue Basic(string user, string password) =>
        new("Basic", Convert.ToBase64String(Encoding.ASCII.GetBytes(user + ":" + password)));

    /// <summary>A request each endpoint answers with 200 when no fault is armed.</summary>
    public HttpRequestMessage GoodRequest(string point)
    {
        // Paths and queries must stay valid for each endpoint: the FaultTests baseline expects 200
        // from all of them, and some tests look up the gaid player-1 used here.
        var request = new HttpRequestMessage(HttpMethod.Get, Url(point switch
        {
            FaultPoint.REMOTE_CONFIG => "/remote-config",
            FaultPoint.CONSENT => "/gdpr_consent_games_2/gdpr_game_data_orw.json",
            FaultPoint.STATS => "/games/progress?game_id=g&gaid=player-1&score=5&is_new_record=False",
            FaultPoint.VPN => "/c/s?package=" + PACKAGE + "&gaid=player-1",
            FaultPoint.AD_UNITS => "/holloway/users/adUnitIdsByGoogleAdId?googleAdId=player-1&packageId=" + PACKAGE,
            FaultPoint.AD_UNITS_FALLBACK => "/public-holloway/conf/default_ad_unit_ids_" + PACKAGE + ".json",
            _ => throw new ArgumentOutOfRangeException(nameof(point)),
        }));
        if (point == FaultPoint.VPN)
            request.Headers.Add("vd", "true");
        // These are the credentials that StartAsync put into the settings; a test that overrides
        // them has to send its own.
        if (point == FaultPoint.AD_UNITS)
            request.Headers.Authorization = Basic(AD_USER, AD_PASSWORD);
        return request;
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, which ends its open requests, then the host stops, and the seed
        // file is deleted once no server uses it.
        Http.Dispose();
        await Host.DisposeAsync();
        if (_seedFile is not null)
            File.Delete(_seedFile);
    }
}
