/*
 * Checks who may use the admin routes and how faults are armed, listed and cleared through them.
 * Each test starts its own RunningServer, sends real HTTP requests through it, and reads the
 * outcome from the response or directly from the host's in-process fault table. The authorization
 * tests build their requests by hand, because server.Admin attaches the valid token by itself.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Quillbrook.PublisherServer.Tests;

public class AdminTests
{
    /// <summary>
    /// A token cut short by one letter and a scheme other than Bearer must both fail, so neither a
    /// prefix match nor a token under any scheme is enough.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("Bearer wrong-token", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer test-admin-toke", HttpStatusCode.Unauthorized)]
    [InlineData("Basic dGVzdC1hZG1pbi10b2tlbg==", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer test-admin-token", HttpStatusCode.OK)]
    public async Task Admin_routes_need_the_token_of_the_settings(string? authorization, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        // The reports route answers 400 without a gaid, so the query is needed for the row that
        // expects 200.
        var paths = new[] { "/admin/faults", "/admin/stats/reports?gaid=p", "/admin/vpn/vouched", "/admin/vpn/checks?gaid=p" };

        foreach (var path in paths)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            // A null row sends no Authorization header at all; the other values go out exactly as
            // written, without the client parsing them.
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var response = await server.Http.SendAsync(request);
            Assert.Equal(expected, response.StatusCode);
        }
    }

    [Fact]
    public async Task Without_a_token_in_the_settings_the_admin_routes_are_off()
    {
        // The override replaces the token that RunningServer sets by default.
        await using var server = await RunningServer.StartAsync(("AdminToken", ""));
        using var request = new HttpRequestMessage(HttpMethod.Put, "/admin/faults/stats");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "");

        using var response = await server.Http.SendAsync(request);

        // A wrong token gets 401, so 403 tells routes that are switched off from a failed login.
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
    }

    /// <summary>
    /// An unknown fault point is a 404, while a known point with an unusable body is a 400.
    /// </summary>
    [Theory]
    [InlineData("/admin/faults/unknown-point", """{"kind":"drop"}""", HttpStatusCode.NotFound)]
    [InlineData("/admin/faults/stats", """{"kind":"explode"}""", HttpStatusCode.BadRequest)]
    [InlineData("/admin/faults/stats", """{"kind":"drop","count":0}""", HttpStatusCode.BadRequest)]
    [InlineData("/admin/faults/stats", """{"kind":"delay","delayMs":-1}""", HttpStatusCode.BadRequest)]
    [InlineData("/admin/faults/stats", "not json", HttpStatusCode.BadRequest)]
    public async Task Bad_fault_switches_are_refused_and_arm_nothing(string path, string body, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();

        using var response = await server.Http.SendAsync(server.Admin(HttpMethod.Put, path, body));

        Assert.Equal(expected, response.StatusCode);
        // Reads the table itself, so a request that was refused but still armed something would
        // show up.
        Assert.Empty(server.Host.Faults.Snapshot());
    }

    [Fact]
    public async Task The_fault_list_shows_what_is_armed_and_delete_all_clears_it()
    {
        await using var server = await RunningServer.StartAsync();
        await server.ArmAsync("vpn", """{"kind":"delay","delayMs":20000,"count":3}""");
        await server.ArmAsync("stats", """{"kind":"Status500"}""");

        var listed = await server.AdminJsonAsync("/admin/faults");
        // The list is fetched before this delete, so the assertions below see both faults.
        using var clear = await server.Http.SendAsync(server.Admin(HttpMethod.Delete, "/admin/faults"));

        Assert.Equal("delay", listed.GetProperty("vpn").GetProperty("kind").GetString());
        // Nothing has called the vpn endpoint yet, so the whole count of 3 remains.
        Assert.Equal(3, listed.GetProperty("vpn").GetProperty("remaining").GetInt32());
        Assert.Equal(20000, listed.GetProperty("vpn").GetProperty("delayMs").GetInt32());
        // Armed as "Status500" and listed as "status500": case is ignored on input and the list
        // uses lower case.
        Assert.Equal("status500", listed.GetProperty("stats").GetProperty("kind").GetString());
        Assert.Equal(HttpStatusCode.OK, clear.StatusCode);
        Assert.Empty(server.Host.Faults.Snapshot());
    }
}
