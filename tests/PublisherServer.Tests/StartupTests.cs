/*
 * Checks that a server which cannot start says why, and that the real executable announces its
 * address. The failure tests pass one bad setting, a broken seed or an occupied port to
 * RunningServer and look for a phrase in the PublisherSetupException. The last test starts the
 * server as a separate process, reads its first output line and calls the address printed there.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Quillbrook.PublisherServer.Tests;

public class StartupTests
{
    /// <summary>
    /// The two Port rows fail at different checks: 70000 is a number but above 65535, the highest
    /// port, while "many" is not a number at all.
    /// </summary>
    [Theory]
    [InlineData("Host", "not-an-address", "not an IP address")]
    [InlineData("Port", "70000", "not a port number")]
    [InlineData("Port", "many", "wrong value")]
    [InlineData("Faults:nowhere:Kind", "drop", "unknown fault point")]
    [InlineData("Faults:stats:Count", "0", "count must be at least 1")]
    [InlineData("SeedFile", "/nonexistent/folder/seed.json", "cannot read the seed file")]
    [InlineData("ConsentEncodings", "gzip,br", "\"br\" is not one of gzip, deflate")]
    [InlineData("ConsentEncodings", "gzip,GZIP", "names an encoding twice")]
    public async Task A_bad_setting_stops_the_start_with_one_plain_reason(string key, string value, string reason)
    {
        // Nothing needs disposing, since StartAsync throws before a RunningServer exists.
        var e = await Assert.ThrowsAsync<PublisherSetupException>(() => RunningServer.StartAsync((key, value)));

        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// In order: text that is not JSON, a value of a kind that is not allowed, and a package with
    /// one of the three identifiers it needs.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "cannot read the seed file")]
    [InlineData("""{"remoteValues": {"inter_delay": [1]}}""", "is not a text, number or boolean")]
    [InlineData("""{"adUnits": {"packages": {"p": {"banner_ad_unit_id": "b"}}}}""", "lack one of the three identifiers")]
    public async Task A_broken_seed_stops_the_start(string seed, string reason)
    {
        var e = await Assert.ThrowsAsync<PublisherSetupException>(() => RunningServer.StartWithSeedAsync(seed));

        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public async Task A_port_already_taken_stops_the_start()
    {
        // Port 0 lets the system choose a free port, and the listener holds it until the test
        // ends, so the server meets a port that is surely taken.
        using var taken = new TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;

        var e = await Assert.ThrowsAsync<PublisherSetupException>(() => RunningServer.StartAsync(("Port", port.ToString())));

        Assert.Contains("cannot listen", e.Message);
    }

    [Fact]
    public async Task The_executable_prints_its_address_in_one_line_and_serves_there()
    {
        var dll = typeof(PublisherServerHost).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { dll, "--Publisher:Port=0", "--Publisher:Host=127.0.0.1" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        try
        {
            // The minute only guards against a hang. The line is null if the process ends without
            // printing, which the next assertion catches.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));

            Assert.NotNull(line);
            const string Prefix = "Publisher server listening on http://127.0.0.1:";
            Assert.StartsWith(Prefix, line);
            // Only digits may follow the prefix, so the line ends with the port.
            Assert.Matches(@"^\d+$", line[Prefix.Length..]);
            using var client = new HttpClient();
            Assert.Equal("ok", await client.GetStringAsync(line["Publisher server listening on ".Length..] + "/health"));
        }
        finally
        {
            // The server would run on by itself, so it is killed even when an assertion fails;
            // waiting for the exit makes sure it is gone before the test returns.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
