/*
 * Runs the VPN check endpoint `/c/s` against a live test server, together with the admin routes
 * that vouch for players and list past checks. Each test starts a server of its own, so vouched
 * players and recorded checks don't carry over between tests. Check builds a well-formed request
 * and IsValidAsync sends it and reads the verdict. The refusal test writes its paths by hand,
 * because it needs requests that Check can't build.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Quillbrook.PublisherServer.Tests;

public class VpnTests
{
    /// <summary>
    /// Both values are escaped, so an id such as "a&amp;b c" stays one query value instead of
    /// splitting at the ampersand. Passing null for `vd` leaves the header out altogether.
    /// </summary>
    private static HttpRequestMessage Check(RunningServer server, string gaid, string? vd = "true", string package = RunningServer.PACKAGE)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, server.Url($"/c/s?package={Uri.EscapeDataString(package)}&gaid={Uri.EscapeDataString(gaid)}"));
        if (vd is not null)
            request.Headers.Add("vd", vd);
        return request;
    }

    /// <summary>
    /// Asserts 200 before reading the body, because an unvouched player is still answered normally,
    /// with `isValidUser` false, and not with an error status.
    /// </summary>
    private static async Task<bool> IsValidAsync(RunningServer server, string gaid)
    {
        using var response = await server.Http.SendAsync(Check(server, gaid));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return body.GetProperty("isValidUser").GetBoolean();
    }

    [Fact]
    public async Task Only_vouched_players_are_valid_and_vouching_changes_at_run_time()
    {
        await using var server = await RunningServer.StartWithSeedAsync("""{"vouchedPlayers": ["seeded-player"]}""");

        Assert.True(await IsValidAsync(server, "seeded-player"));
        // This id needs escaping both in the query here and in the admin path below, so the test
        // also shows that both routes decode it to the same player.
        Assert.False(await IsValidAsync(server, "a&b c"));

        (await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/admin/vpn/vouched/" + Uri.EscapeDataString("a&b c")))).EnsureSuccessStatusCode();
        Assert.True(await IsValidAsync(server, "a&b c"));

        (await server.Http.SendAsync(server.Admin(HttpMethod.Delete, "/admin/vpn/vouched/seeded-player"))).EnsureSuccessStatusCode();
        Assert.False(await IsValidAsync(server, "seeded-player"));
    }

    [Fact]
    public async Task Each_check_is_kept_with_its_tunnel_header_and_answer()
    {
        await using var server = await RunningServer.StartAsync();

        (await server.Http.SendAsync(Check(server, "p", vd: "false", package: "other.package"))).EnsureSuccessStatusCode();
        (await server.Http.SendAsync(Check(server, "p", vd: "true"))).EnsureSuccessStatusCode();
        var checks = (await server.AdminJsonAsync("/admin/vpn/checks?gaid=p")).GetProperty("checks").EnumerateArray().ToArray();

        // Checks come back newest first: the "true" request was sent second and is at index 0,
        // while the "false" one for other.package is at index 1.
        Assert.Equal(2, checks.Length);
        Assert.True(checks[0].GetProperty("tunnel_detected").GetBoolean());
        Assert.Equal(RunningServer.PACKAGE, checks[0].GetProperty("package").GetString());
        Assert.False(checks[1].GetProperty("tunnel_detected").GetBoolean());
        Assert.Equal("other.package", checks[1].GetProperty("package").GetString());
        Assert.All(checks, c => Assert.False(c.GetProperty("is_valid_user").GetBoolean()));
    }

    /// <summary>
    /// In order: no package, no gaid, an empty gaid, a repeated gaid, no header, and two header
    /// values that are not the exact lowercase text.
    /// </summary>
    [Theory]
    [InlineData("/c/s?gaid=p", "true")]
    [InlineData("/c/s?package=x", "true")]
    [InlineData("/c/s?package=x&gaid=", "true")]
    [InlineData("/c/s?package=x&gaid=p&gaid=q", "true")]
    [InlineData("/c/s?package=x&gaid=p", null)]
    [InlineData("/c/s?package=x&gaid=p", "True")]
    [InlineData("/c/s?package=x&gaid=p", "1")]
    public async Task Requests_without_package_gaid_or_a_plain_vd_header_are_refused(string path, string? vd)
    {
        await using var server = await RunningServer.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (vd is not null)
            request.Headers.Add("vd", vd);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
