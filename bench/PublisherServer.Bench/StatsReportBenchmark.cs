using BenchmarkDotNet.Attributes;
using Quillbrook.PublisherServer;

namespace Quillbrook.Bench;

/// Stats reports stored by the publisher server, sent over loopback by 16 clients at once, each
/// with a custom pair. One operation is one stored report, so reports per second = 1 s / Mean.
/// Run: dotnet run -c Release --project bench/PublisherServer.Bench -- --filter '*' --job short
/// A bounded run: 4,000 reports an invocation, BenchmarkDotNet's usual iteration counts.
[MemoryDiagnoser]
public class StatsReportBenchmark
{
    private const int CLIENTS = 16;
    private const int REPORTS = 4000;

    private PublisherServerHost _server = null!;
    private HttpClient[] _clients = null!;
    private string _database = "";

    /// <summary>In memory (the default) or a database file with its write-ahead log.</summary>
    [Params(false, true)]
    public bool OnFile { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _database = OnFile ? Path.Combine(Path.GetTempPath(), $"publisher-bench-{Guid.NewGuid():N}.db") : "";
        _server = PublisherServerHost.StartAsync([], new Dictionary<string, string?>
        {
            ["Publisher:Port"] = "0",
            ["Publisher:Database"] = _database,
            ["Logging:LogLevel:Default"] = "Warning",
        }).GetAwaiter().GetResult();
        _clients = Enumerable.Range(0, CLIENTS).Select(_ => new HttpClient { BaseAddress = _server.BaseAddress }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var client in _clients)
            client.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (_database.Length > 0)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var file in new[] { _database, _database + "-wal", _database + "-shm" })
                File.Delete(file);
        }
    }

    /// <summary>The loopback HTTP round trip alone, to set the reports against.</summary>
    [Benchmark(OperationsPerInvoke = REPORTS, Baseline = true)]
    public Task Health() => SendAll((_, _) => "health");

    [Benchmark(OperationsPerInvoke = REPORTS)]
    public Task StoreReports() => SendAll((c, i) =>
        $"games/progress?game_id=works.orrimel.quillbrook&gaid=player-{c}&score={i}&is_new_record=False&merges={i % 7}");

    // the clients share the requests out between them and send them one after another
    private Task SendAll(Func<int, int, string> path) => Task.WhenAll(_clients.Select(async (client, c) =>
    {
        for (var i = c; i < REPORTS; i += CLIENTS)
        {
            using var response = await client.GetAsync(path(c, i));
            response.EnsureSuccessStatusCode();
        }
    }));
}
