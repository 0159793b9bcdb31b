using System.Net.Http.Headers;
using System.Text.Json;
using Quillbrook.PublisherServer;

namespace Quillbrook.Tests;

/// The real publisher server, started in-process on 127.0.0.1 with a free port and its database in
/// memory, and what a test reads back from it over HTTP.
public static class LoopbackPublisher
{
    public const string AdminToken = "game-tests-admin-token";

    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// Starts synchronously, so the server belongs to the calling test. Settings are the server's
    /// own keys ("FaultDelayMs"), over a contact address and the admin token.
    public static PublisherServerHost Start(params (string key, string value)[] settings)
    {
        var overrides = new Dictionary<string, string?>
        {
            ["Publisher:Host"] = "127.0.0.1",
            ["Publisher:Port"] = "0",
            ["Publisher:Database"] = "",
            ["Publisher:AdminToken"] = AdminToken,
            ["Publisher:ContactAddress"] = "dpo@publisher.test",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (key, value) in settings) overrides["Publisher:" + key] = value;
        return PublisherServerHost.StartAsync([], overrides).GetAwaiter().GetResult();
    }

    public static void Stop(this PublisherServerHost server) => server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// The server's address without the closing slash, as the game's settings take it.
    public static string Url(this PublisherServerHost server) => server.BaseAddress.ToString().TrimEnd('/');

    /// The stats reports the server kept for one identifier, oldest first, through its read endpoint.
    public static JsonElement[] Reports(this PublisherServerHost server, string gaid)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, "admin/stats/reports?gaid=" + Uri.EscapeDataString(gaid)));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AdminToken);
        using var reply = Http.Send(request);
        reply.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(reply.Content.ReadAsStream());
        return doc.RootElement.GetProperty("reports").EnumerateArray().Select(e => e.Clone()).OrderBy(e => e.GetProperty("id").GetInt64()).ToArray();
    }
}
