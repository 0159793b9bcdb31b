/*
 * Checks the remote configuration, which is served as one flat JSON object and can be replaced at
 * run time through the admin route. The tests read it at the public path, put new values at the
 * admin path, and read again to see whether the change took effect. Accepted values come back
 * exactly as sent, and a refused body leaves the earlier ones in place.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Quillbrook.PublisherServer.Tests;

public class RemoteConfigTests
{
    [Fact]
    public async Task Serves_the_seeded_values_as_one_json_object()
    {
        await using var server = await RunningServer.StartAsync();

        using var response = await server.Http.GetAsync("/remote-config");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var values = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(JsonValueKind.Object, values.ValueKind);
        // The key is also passed as the failure message, so a failing run names the missing one.
        foreach (var key in new[] { "inter_delay", "first_inter_delay", "max_placement", "rate_review_show_percentage",
                     "rate_review_matches_required", "rate_review_delay", "facebook_login_button_enable",
                     "rewarded_count_1", "sessionLenghtToInvokeBonusMessage", "isPartOfBonusExperiment" })
            Assert.True(values.TryGetProperty(key, out _), key);
        // The seeded number is served as a JSON string; GetString would throw on a JSON number.
        Assert.Equal("2", values.GetProperty("rewarded_count_1").GetString());
    }

    [Fact]
    public async Task Values_replaced_at_run_time_are_served_as_given()
    {
        await using var server = await RunningServer.StartAsync();
        // Mixes texts, a number and a boolean, among them an empty text and a decimal comma, to
        // show that values are not checked for meaning or converted.
        const string VALUES = """{"inter_delay":"12,5","adShowCap_ca-app":"not a number","max_placement":"","rate_review_delay":30,"isPartOfBonusExperiment":true}""";

        using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/admin/remote-config", VALUES));
        var served = await server.Http.GetStringAsync("/remote-config");

        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);
        // Compares the raw text, so a change in key order, spacing or number format would fail.
        Assert.Equal(VALUES, served);
    }

    /// <summary>
    /// Refused are a top level that is not an object, a value that is an object, an array or null,
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"inter_delay\"")]
    [InlineData("""{"inter_delay": {"nested": 1}}""")]
    [InlineData("""{"inter_delay": [30]}""")]
    [InlineData("""{"inter_delay": null}""")]
    [InlineData("{not json")]
    public async Task Values_that_are_not_a_flat_object_are_refused_and_the_old_ones_stay(string body)
    {
        await using var server = await RunningServer.StartAsync();
        var before = await server.Http.GetStringAsync("/remote-config");

        using var put = await server.Http.SendAsync(server.Admin(HttpMethod.Put, "/admin/remote-config", body));

        Assert.Equal(HttpStatusCode.BadRequest, put.StatusCode);
        // Read after the refusal, to catch an update that was applied in part.
        Assert.Equal(before, await server.Http.GetStringAsync("/remote-config"));
    }
}
