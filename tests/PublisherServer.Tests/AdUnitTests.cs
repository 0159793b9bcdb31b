/*
 * Tests over real HTTP how the server hands out ad unit ids: a player's own ids first, else those
 * of the package. Each test starts its own RunningServer, with SEED where the ids themselves
 * matter, so ids stored by one test do not reach another. Ask builds a request with a valid login
 * unless told otherwise, and IdsAsync checks a good answer and unpacks it. The other tests cover
 * refused logins, malformed queries and the fallback file, which is open to anyone.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Quillbrook.PublisherServer.Tests;

public class AdUnitTests
{
    /// <summary>
    /// Two routes lead to the same answer, and the lookup test runs each case on both.
    /// </summary>
    private const string ORW = "/holloway/users/adUnitIdsByGoogleAdId";
    private const string BREVIK = "/get/adUnitIdsByGoogleAdId";

    /// <summary>
    /// The ids of the package and of the player all differ, so an answer shows where it came from.
    /// The package has to be the one Ask sends by default, or the package cases would find nothing.
    /// </summary>
    private const string SEED = """
        {
          "adUnits": {
            "packages": { "works.orrimel.quillbrook": { "banner_ad_unit_id": "pkg-b", "rewarded_ad_unit_id": "pkg-r", "interstitial_ad_unit_id": "pkg-i" } },
            "players": { "own-player": { "banner_ad_unit_id": "own-b", "rewarded_ad_unit_id": "own-r", "interstitial_ad_unit_id": "own-i" } }
          }
        }
        """;

    /// <summary>
    /// Leaving auth out or passing null gives the valid login, so null does not mean a request
    /// without a credential; a test that wants none has to clear the header afterwards.
    /// </summary>
    private static HttpRequestMessage Ask(RunningServer server, string path, string gaid, string package = RunningServer.PACKAGE,
        AuthenticationHeaderValue? auth = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, server.Url($"{path}?googleAdId={Uri.EscapeDataString(gaid)}&packageId={Uri.EscapeDataString(package)}"));
        request.Headers.Authorization = auth ?? RunningServer.Basic(RunningServer.AD_USER, RunningServer.AD_PASSWORD);
        return request;
    }

    /// <summary>
    /// Returns the ids in the order banner, rewarded, interstitial, which the expected values have
    /// to follow.
    /// </summary>
    private static async Task<string[]> IdsAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        // Exactly three fields are allowed, so a field added to the answer fails here, and a
        // missing one fails too.
        Assert.Equal(3, body.EnumerateObject().Count());
        return [body.GetProperty("banner_ad_unit_id").GetString()!, body.GetProperty("rewarded_ad_unit_id").GetString()!,
            body.GetProperty("interstitial_ad_unit_id").GetString()!];
    }

    [Theory]
    [InlineData(ORW, "own-player", "own-b,own-r,own-i")]
    [InlineData(BREVIK, "own-player", "own-b,own-r,own-i")]
    [InlineData(ORW, "someone-else", "pkg-b,pkg-r,pkg-i")]
    [InlineData(BREVIK, "someone-else", "pkg-b,pkg-r,pkg-i")]
    public async Task A_player_gets_own_ids_or_the_packages(string path, string gaid, string expected)
    {
        await using var server = await RunningServer.StartWithSeedAsync(SEED);

        using var response = await server.Http.SendAsync(Ask(server, path, gaid));

        Assert.Equal(expected.Split(','), await IdsAsync(response));
    }

    /// <summary>
    /// The second PUT has an empty id and must be refused as a whole; the ids are read after both,
    /// which shows that it changed nothing of what the first one stored.
    /// </summary>
    [Fact]
    public async Task Ids_set_for_a_player_at_run_time_are_served_to_that_player()
    {
        await using var server = await RunningServer.StartWithSeedAsync(SEED);

        using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/admin/ad-units/players/new-player",
            """{"banner_ad_unit_id":"n-b","rewarded_ad_unit_id":"n-r","interstitial_ad_unit_id":"n-i"}"""));
        using var incomplete = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/admin/ad-units/players/new-player",
            """{"banner_ad_unit_id":"x","rewarded_ad_unit_id":"","interstitial_ad_unit_id":"x"}"""));
        using var response = await server.Http.SendAsync(Ask(server, ORW, "new-player"));

        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, incomplete.StatusCode);
        Assert.Equal(["n-b", "n-r", "n-i"], await IdsAsync(response));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("wrong-password")]
    [InlineData("wrong-user")]
    [InlineData("password-prefix")]
    [InlineData("not-base64")]
    [InlineData("bearer")]
    public async Task A_missing_or_wrong_credential_gets_401_with_a_basic_challenge(string credential)
    {
        await using var server = await RunningServer.StartAsync();
        // Each case spoils one thing: the password, the user name, the password's length, the
        // encoding or the scheme. The prefix would pass a comparison that stops at the shorter
        // text, and the bearer case carries the right pair under the wrong scheme. "none" falls to
        // the default and gives null.
        var auth = credential switch
        {
            "wrong-password" => RunningServer.Basic(RunningServer.AD_USER, "Kq7r2Vx9Lm4Tz9"),
            "wrong-user" => RunningServer.Basic("hollowa", RunningServer.AD_PASSWORD),
            "password-prefix" => RunningServer.Basic(RunningServer.AD_USER, RunningServer.AD_PASSWORD[..13]),
            "not-base64" => new AuthenticationHeaderValue("Basic", "***"),
            "bearer" => new AuthenticationHeaderValue("Bearer", Convert.ToBase64String(Encoding.ASCII.GetBytes(RunningServer.AD_USER + ":" + RunningServer.AD_PASSWORD))),
            _ => null,
        };
        using var request = Ask(server, ORW, "p");
        // Set here and not through Ask, which would turn the null of the "none" case into the
        // valid login.
        request.Headers.Authorization = auth;

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // Single also fails when more than one challenge is sent.
        Assert.Equal("Basic", response.Headers.WwwAuthenticate.Single().Scheme);
    }

    [Fact]
    public async Task Without_a_password_in_the_settings_every_request_is_refused()
    {
        await using var server = await RunningServer.StartAsync(("AdUnitsPassword", ""));

        // The user name is the right one, so the refusal comes from the password setting alone.
        using var response = await server.Http.SendAsync(Ask(server, ORW, "p", auth: RunningServer.Basic(RunningServer.AD_USER, "")));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// HttpClientHandler sends its first request without the credentials and repeats it with them
    /// only after a 401 with a challenge it understands. A 401 without the Basic challenge would
    /// leave such a client outside.
    /// </summary>
    [Fact]
    public async Task A_client_giving_only_credentials_to_its_handler_is_let_in_after_the_challenge()
    {
        await using var server = await RunningServer.StartAsync();
        using var handler = new HttpClientHandler { Credentials = new NetworkCredential(RunningServer.AD_USER, RunningServer.AD_PASSWORD) };
        using var client = new HttpClient(handler);

        using var response = await client.GetAsync(server.Url($"{ORW}?googleAdId=p&packageId={RunningServer.PACKAGE}"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// A parameter given twice is refused like a missing one, instead of one of the values being
    /// picked. A well-formed request for an unknown package gets 404.
    /// </summary>
    [Theory]
    [InlineData("?googleAdId=p", HttpStatusCode.BadRequest)]
    [InlineData("?packageId=works.orrimel.quillbrook", HttpStatusCode.BadRequest)]
    [InlineData("?googleAdId=p&googleAdId=q&packageId=works.orrimel.quillbrook", HttpStatusCode.BadRequest)]
    [InlineData("?googleAdId=p&packageId=unknown.package", HttpStatusCode.NotFound)]
    public async Task Incomplete_requests_and_unknown_packages_are_refused(string query, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        // Written by hand because Ask puts in each parameter exactly once. The login is valid, so
        // the refusal is due to the query.
        using var request = new HttpRequestMessage(HttpMethod.Get, ORW + query);
        request.Headers.Authorization = RunningServer.Basic(RunningServer.AD_USER, RunningServer.AD_PASSWORD);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// Neither request carries a login. The known package must answer with its seeded ids in the
    /// same three fields as the protected routes, and an unknown one with 404, not with an empty
    /// set.
    /// </summary>
    [Fact]
    public async Task The_fallback_file_of_a_package_needs_no_credential()
    {
        await using var server = await RunningServer.StartWithSeedAsync(SEED);

        using var known = await server.Http.GetAsync($"/public-holloway/conf/default_ad_unit_ids_{RunningServer.PACKAGE}.json");
        using var unknown = await server.Http.GetAsync("/public-holloway/conf/default_ad_unit_ids_unknown.package.json");

        Assert.Equal(["pkg-b", "pkg-r", "pkg-i"], await IdsAsync(known));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }
}
