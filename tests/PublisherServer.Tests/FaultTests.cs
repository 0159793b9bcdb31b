/*
 * Exercises fault injection: a fault is armed for a named endpoint, and the next request there
 * shows its effect. The theories run over each point in FaultPoint.All, first without a fault as a
 * baseline and then with each kind. The remaining tests cover counted faults, clearing, faults
 * armed from the settings, and what happens to stored reports and to shutdown. Arming goes through
 * server.ArmAsync, and server.GoodRequest supplies a request that would succeed if no fault were
 * armed.
 */
using System.Net;
using System.Text.Json;

namespace Quillbrook.PublisherServer.Tests;

public class FaultTests
{
    /// <summary>
    /// Takes the list from the server, so a new point joins these theories by itself; it then needs
    /// a case in RunningServer.GoodRequest, which throws for a point it does not know.
    /// </summary>
    public static TheoryData<string> Points => new(FaultPoint.All);

    [Theory]
    [MemberData(nameof(Points))]
    public async Task Every_endpoint_answers_normally_without_a_fault(string point)
    {
        await using var server = await RunningServer.StartAsync();

        using var response = await server.Http.SendAsync(server.GoodRequest(point));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Works as an assertion: Parse throws if the body is not JSON.
        JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(Points))]
    public async Task Status500_answers_500(string point)
    {
        await using var server = await RunningServer.StartAsync();
        await server.ArmAsync(point, """{"kind":"status500"}""");

        using var response = await server.Http.SendAsync(server.GoodRequest(point));

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public async Task Garbage_answers_200_with_a_body_that_is_not_json(string point)
    {
        await using var server = await RunningServer.StartAsync();
        await server.ArmAsync(point, """{"kind":"garbage"}""");

        using var response = await server.Http.SendAsync(server.GoodRequest(point));
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // an exact type check would reject.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
    }

    [Theory]
    [MemberData(nameof(Points))]
    public async Task Drop_closes_the_connection_without_an_answer(string point)
    {
        await using var server = await RunningServer.StartAsync();
        await server.ArmAsync(point, """{"kind":"drop"}""");

        // A connection closed before any response reaches the caller as HttpRequestException, not
        // as a status code.
        await Assert.ThrowsAsync<HttpRequestException>(() => server.Http.SendAsync(server.GoodRequest(point)));
    }

    [Theory]
    [MemberData(nameof(Points))]
    public async Task Delay_outlasts_a_client_time_out(string point)
    {
        await using var server = await RunningServer.StartAsync();
        // Without delayMs the server uses its default delay, which has to be longer than the 300
        // ms that the client below waits.
        await server.ArmAsync(point, """{"kind":"delay"}""");
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };

        // HttpClient reports its own time-out as TaskCanceledException. The request holds an
        // absolute address, so this client needs no BaseAddress.
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.SendAsync(server.GoodRequest(point)));
    }

    [Fact]
    public async Task A_delayed_request_is_answered_normally_once_the_delay_is_over()
    {
        await using var server = await RunningServer.StartAsync();
        await server.ArmAsync(FaultPoint.STATS, """{"kind":"delay","delayMs":200}""");

        using var response = await server.Http.SendAsync(server.GoodRequest(FaultPoint.STATS));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The gaid player-1 is the one GoodRequest sends; the single report shows that the delay
        // only postpones the normal handling.
        var stored = await server.AdminJsonAsync("/admin/stats/reports?gaid=player-1");
        Assert.Single(stored.GetProperty("reports").EnumerateArray());
    }

    [Fact]
    public async Task Faulted_stats_reports_are_not_stored()
    {
        await using var server = await RunningServer.StartAsync();
        foreach (var kind in new[] { "status500", "garbage", "drop" })
        {
            // With two dollar signs only the double braces are filled in, so the single braces
            // stay part of the JSON.
            await server.ArmAsync(FaultPoint.STATS, $$"""{"kind":"{{kind}}"}""");
            // A dropped connection throws while the other two kinds return a response. Neither
            // outcome matters here, only whether a report was kept.
            try { (await server.Http.SendAsync(server.GoodRequest(FaultPoint.STATS))).Dispose(); }
            catch (HttpRequestException) { }
        }

        var stored = await server.AdminJsonAsync("/admin/stats/reports?gaid=player-1");
        Assert.Empty(stored.GetProperty("reports").EnumerateArray());
    }

    [Fact]
    public async Task A_counted_fault_hits_that_many_requests_then_disarms_itself()
    {
        await using var server = await RunningServer.StartAsync();
        await server.ArmAsync(FaultPoint.VPN, """{"kind":"status500","count":2}""");

        var statuses = new List<HttpStatusCode>();
        // With a count of 2 the three requests get 500, 500 and 200.
        for (var i = 0; i < 3; i++)
        {
            using var response = await server.Http.SendAsync(server.GoodRequest(FaultPoint.VPN));
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
        // A used-up fault leaves the list altogether instead of staying there with nothing
        // remaining.
        Assert.Empty((await server.AdminJsonAsync("/admin/faults")).EnumerateObject());
    }

    [Fact]
    public async Task A_fault_hits_its_own_endpoint_only_and_is_cleared_by_delete()
    {
        await using var server = await RunningServer.StartAsync();
        await server.ArmAsync(FaultPoint.AD_UNITS, """{"kind":"status500"}""");

        using var service = await server.Http.SendAsync(server.GoodRequest(FaultPoint.AD_UNITS));
        // The fallback is a point of its own on a different path, so a fault on the main ad unit
        // service must leave it alone.
        using var fallback = await server.Http.SendAsync(server.GoodRequest(FaultPoint.AD_UNITS_FALLBACK));
        (await server.Http.SendAsync(server.Admin(HttpMethod.Delete, "/admin/faults/" + FaultPoint.AD_UNITS))).EnsureSuccessStatusCode();
        // Each send needs a newly built request, since HttpClient refuses to send the same message
        // twice.
        using var after = await server.Http.SendAsync(server.GoodRequest(FaultPoint.AD_UNITS));

        Assert.Equal(HttpStatusCode.InternalServerError, service.StatusCode);
        Assert.Equal(HttpStatusCode.OK, fallback.StatusCode);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Fact]
    public async Task Faults_named_in_the_settings_are_armed_from_the_start()
    {
        // The keys have the form Faults:point:field. "Garbage" with a capital is accepted here as
        // it is in the admin route.
        await using var server = await RunningServer.StartAsync(("Faults:consent:Kind", "Garbage"), ("Faults:remote-config:Kind", "status500"),
            ("Faults:remote-config:Count", "1"));

        using var consent = await server.Http.SendAsync(server.GoodRequest(FaultPoint.CONSENT));
        using var first = await server.Http.SendAsync(server.GoodRequest(FaultPoint.REMOTE_CONFIG));
        // The count of 1 was spent on the first request, so this one is answered normally.
        using var second = await server.Http.SendAsync(server.GoodRequest(FaultPoint.REMOTE_CONFIG));

        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(consent.Content.ReadAsStringAsync().Result));
        Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
    }

    [Fact]
    public async Task A_request_held_by_a_long_delay_does_not_hold_up_the_stop()
    {
        // There is no "await using" here because the stop itself is under test and is called by
        // hand below.
        var server = await RunningServer.StartAsync();
        // Set directly on the host: ten minutes are 600,000 ms, far beyond the one-minute guard
        // below.
        server.Host.Faults.Set(FaultPoint.REMOTE_CONFIG, FaultKind.Delay, delayMs: (int)TimeSpan.FromMinutes(10).TotalMilliseconds);
        // DisposeAsync disposes server.Http before it stops the host. That would cancel a request
        // sent through it and free the server early, so the held request needs its own client.
        using var client = new HttpClient();
        var held = client.SendAsync(server.GoodRequest(FaultPoint.REMOTE_CONFIG));
        // Gives the request time to reach the server, so that the stop finds it waiting in the
        // delay.
        await Task.Delay(100);

        // a hang guard, not a timing: a stop that waited for the delay would take ten minutes
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromMinutes(1));

        // How the broken request surfaces depends on the moment the connection ends, so any
        // exception will do. Awaiting it also keeps its failure from going unobserved.
        await Assert.ThrowsAnyAsync<Exception>(() => held);
    }
}
