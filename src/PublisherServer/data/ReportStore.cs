/*
 * Stores stats reports and VPN checks in SQLite and reads them back by player, newest first. A
 * report passes from AddReportAsync through a channel to the background loop WriteReportsAsync,
 * which hands batches to WriteBatch and then completes the task its caller holds. VPN checks and
 * both kinds of read skip the queue and use the connection directly, so a report becomes visible
 * to Reports once its batch has committed. Whatever touches the connection after construction
 * holds _gate. Dispose has to close the queue and let the loop finish before it closes the
 * connection.
 */
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Quillbrook.PublisherServer;

/// <summary>
/// Keeps what the game sends (stats reports, VPN validation requests) in SQLite. One connection
/// serves every call under a lock: SQLite writes one at a time anyway, and the one open connection
/// is what keeps an in-memory database alive for the whole run. Reports go through a queue to one
/// writer that commits them in batches.
/// </summary>
public sealed class ReportStore : IDisposable
{
    /// <summary>
    /// Caps how long one transaction holds the lock: 600 queued reports are written as 256, 256 and
    /// 88, and reads can get in between.
    /// </summary>
    private const int MAX_BATCH = 256;

    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();
    /// <summary>
    /// SingleReader is a promise to the channel that WriteReportsAsync is its one consumer; a
    /// second reader would break it.
    /// </summary>
    private readonly Channel<PendingReport> _queue = Channel.CreateUnbounded<PendingReport>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Both insert commands are built once and reused for every row. Their parameter values are
    /// shared state, so they are set and executed under _gate.
    /// </summary>
    private readonly SqliteCommand _insertReport;
    private readonly SqliteCommand _insertPair;
    private readonly Task _writer;

    /// <param name="database">A file path, or empty for a private in-memory database.</param>
    public ReportStore(string database)
    {
        var builder = new SqliteConnectionStringBuilder();
        if (string.IsNullOrWhiteSpace(database))
        {
            // A shared-cache memory database is found by its name, so a fresh name keeps two
            // stores in one process from seeing each other's rows.
            builder.DataSource = "publisher-" + Guid.NewGuid().ToString("N");
            builder.Mode = SqliteOpenMode.Memory;
            builder.Cache = SqliteCacheMode.Shared;
        }
        else
        {
            // SQLite creates a missing file but not a missing folder. The full path is taken first
            // because a bare file name has no folder part of its own.
            var folder = Path.GetDirectoryName(Path.GetFullPath(database));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            builder.DataSource = database;
            builder.Mode = SqliteOpenMode.ReadWriteCreate;
        }
        IsInMemory = builder.Mode == SqliteOpenMode.Memory;
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            CreateSchema();
        }
        catch (SqliteException e)
        {
            // A constructor that throws leaves the caller nothing to dispose, so the connection is
            // released here.
            _connection.Dispose();
            throw new PublisherSetupException($"cannot open the database {database}: {e.Message}");
        }

        _insertReport = Command("""
            INSERT INTO stats_report (game_id, gaid, score, amount, is_new_record, query, received_at)
            VALUES ($game_id, $gaid, $score, $amount, $is_new_record, $query, $received_at)
            RETURNING id;
            """);
        // The parameters are added without values and WriteBatch fills them by name. A new column
        // needs a change in the SQL, in this list and in WriteBatch, since executing with an unset
        // parameter throws.
        foreach (var name in new[] { "$game_id", "$gaid", "$score", "$amount", "$is_new_record", "$query", "$received_at" })
            _insertReport.Parameters.Add(new SqliteParameter { ParameterName = name });
        _insertPair = Command("INSERT INTO stats_custom (report_id, position, name, value) VALUES ($id, $pos, $name, $value);");
        foreach (var name in new[] { "$id", "$pos", "$name", "$value" })
            _insertPair.Parameters.Add(new SqliteParameter { ParameterName = name });
        // Started last, because the loop uses the connection and both commands.
        _writer = Task.Run(WriteReportsAsync);
    }

    public bool IsInMemory { get; }

    private void CreateSchema()
    {
        // SQLite keeps foreign_keys per connection, so it is set at every open. Write-ahead
        // logging needs a file, hence the shorter list for memory.
        Execute(IsInMemory ? "PRAGMA foreign_keys = ON;" : "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
        // An existing file keeps its tables and rows, so a column changed here does not reach a
        // database made earlier. AUTOINCREMENT ids only grow, which lets the queries treat id
        // order as insertion order; the (gaid, id) indexes serve exactly that filter and sort.
        Execute("""
            CREATE TABLE IF NOT EXISTS stats_report (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                game_id TEXT NOT NULL,
                gaid TEXT NOT NULL,
                score INTEGER NULL,
                amount INTEGER NULL,
                is_new_record INTEGER NOT NULL,
                query TEXT NOT NULL,
                received_at TEXT NOT NULL
            );
            CREATE INDEX IF NOT EXISTS stats_report_by_gaid ON stats_report (gaid, id);
            CREATE TABLE IF NOT EXISTS stats_custom (
                report_id INTEGER NOT NULL REFERENCES stats_report (id) ON DELETE CASCADE,
                position INTEGER NOT NULL,
                name TEXT NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (report_id, position)
            );
            CREATE TABLE IF NOT EXISTS vpn_check (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                package TEXT NOT NULL,
                gaid TEXT NOT NULL,
                tunnel_detected INTEGER NOT NULL,
                is_valid_user INTEGER NOT NULL,
                received_at TEXT NOT NULL
            );
            CREATE INDEX IF NOT EXISTS vpn_check_by_gaid ON vpn_check (gaid, id);
            """);
    }

    /// <summary>Queues a report for the writer; completes with its row id once it is committed.</summary>
    public Task<long> AddReportAsync(StatsReport report, DateTimeOffset receivedAt)
    {
        // Without asynchronous continuations, a caller's code after its await could run inside
        // SetResult on the writer loop, stalling it, or deadlocking if that code called Dispose.
        var pending = new PendingReport(report, receivedAt, new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously));
        // An unbounded channel refuses a write only once it is completed, which Dispose does; the
        // caller then gets a failed task, not a thrown exception.
        if (!_queue.Writer.TryWrite(pending))
            pending.Done.SetException(new ObjectDisposedException(nameof(ReportStore)));
        return pending.Done.Task;
    }

    // one writer takes whatever has queued up and commits it in one transaction, so many players
    // reporting at once cost one commit instead of one each
    private async Task WriteReportsAsync()
    {
        var batch = new List<PendingReport>(MAX_BATCH);
        // Returns false only when the queue is both completed and empty, so reports accepted
        // before Dispose are still written.
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            // Takes what is there without waiting for a full batch, so a lone report is committed
            // at once.
            while (batch.Count < MAX_BATCH && _queue.Reader.TryRead(out var next))
                batch.Add(next);
            try
            {
                var ids = WriteBatch(batch);
                for (var i = 0; i < batch.Count; i++)
                    batch[i].Done.SetResult(ids[i]);
            }
            catch (Exception e)
            {
                // The batch shares one transaction, so a failure fails every report in it. The
                // loop itself survives and goes on to the next batch.
                foreach (var pending in batch)
                    pending.Done.TrySetException(e);
            }
        }
    }

    private long[] WriteBatch(List<PendingReport> batch)
    {
        lock (_gate)
        {
            // Leaving before Commit disposes the transaction, which rolls it back while the lock
            // is still held. The reused commands must be given each new transaction, as the
            // provider rejects a command whose transaction is not the connection's current one.
            using var tx = _connection.BeginTransaction();
            _insertReport.Transaction = tx;
            _insertPair.Transaction = tx;
            var ids = new long[batch.Count];
            for (var b = 0; b < batch.Count; b++)
            {
                var (report, receivedAt, _) = batch[b];
                var p = _insertReport.Parameters;
                p["$game_id"].Value = report.GameId;
                p["$gaid"].Value = report.Gaid;
                // The provider treats a null Value as unset and throws; DBNull is what stores
                // NULL.
                p["$score"].Value = (object?)report.Score ?? DBNull.Value;
                p["$amount"].Value = (object?)report.Amount ?? DBNull.Value;
                p["$is_new_record"].Value = report.IsNewRecord ? 1 : 0;
                p["$query"].Value = report.Query;
                p["$received_at"].Value = Stamp(receivedAt);
                ids[b] = (long)_insertReport.ExecuteScalar()!;

                var q = _insertPair.Parameters;
                q["$id"].Value = ids[b];
                // The index becomes the position, which keeps the order and allows repeated names:
                // a=1, a=2 are stored at 0 and 1.
                for (var i = 0; i < report.Custom.Count; i++)
                {
                    q["$pos"].Value = i;
                    q["$name"].Value = report.Custom[i].Key;
                    q["$value"].Value = report.Custom[i].Value;
                    _insertPair.ExecuteNonQuery();
                }
            }
            tx.Commit();
            return ids;
        }
    }

    private sealed record PendingReport(StatsReport Report, DateTimeOffset ReceivedAt, TaskCompletionSource<long> Done);

    /// <summary>The newest reports of one player, newest first, optionally of one game only.</summary>
    public IReadOnlyList<StoredReport> Reports(string gaid, string? gameId, int limit)
    {
        lock (_gate)
        {
            // Reports are read first and their pairs second, so that the limit counts reports; in
            // a join it would count pairs. One lock covers both queries.
            var rows = new List<(long Id, string GameId, long? Score, long? Amount, bool IsNewRecord, string Query, string At)>();
            using (var select = Command("""
                SELECT id, game_id, score, amount, is_new_record, query, received_at FROM stats_report
                WHERE gaid = $gaid AND ($game_id IS NULL OR game_id = $game_id)
                ORDER BY id DESC LIMIT $limit;
                """))
            {
                select.Parameters.AddWithValue("$gaid", gaid);
                select.Parameters.AddWithValue("$game_id", (object?)gameId ?? DBNull.Value);
                select.Parameters.AddWithValue("$limit", limit);
                using var reader = select.ExecuteReader();
                while (reader.Read())
                {
                    rows.Add((reader.GetInt64(0), reader.GetString(1),
                        reader.IsDBNull(2) ? null : reader.GetInt64(2),
                        reader.IsDBNull(3) ? null : reader.GetInt64(3),
                        reader.GetInt64(4) != 0, reader.GetString(5), reader.GetString(6)));
                }
            }

            var custom = new Dictionary<long, List<KeyValuePair<string, string>>>();
            // With no rows there is no oldest or newest id to index.
            if (rows.Count > 0)
            {
                // The id range may cover more than was selected: if reports 7 and 9 match the game
                // and 8 does not, the pairs of 8 are loaded too, but no row looks them up.
                using var pairs = Command("""
                    SELECT report_id, name, value FROM stats_custom
                    WHERE report_id IN (SELECT id FROM stats_report WHERE gaid = $gaid AND id >= $oldest AND id <= $newest)
                    ORDER BY report_id, position;
                    """);
                pairs.Parameters.AddWithValue("$gaid", gaid);
                pairs.Parameters.AddWithValue("$oldest", rows[^1].Id);
                pairs.Parameters.AddWithValue("$newest", rows[0].Id);
                using var reader = pairs.ExecuteReader();
                while (reader.Read())
                {
                    var id = reader.GetInt64(0);
                    if (!custom.TryGetValue(id, out var list))
                        custom[id] = list = [];
                    list.Add(KeyValuePair.Create(reader.GetString(1), reader.GetString(2)));
                }
            }

            return rows.Select(r => new StoredReport(r.Id,
                new StatsReport(r.GameId, gaid, r.Score, r.Amount, r.IsNewRecord,
                    custom.TryGetValue(r.Id, out var list) ? list : [], r.Query),
                ParseStamp(r.At))).ToList();
        }
    }

    /// <summary>
    /// Commits on its own before returning the row id, after waiting for any batch that holds the
    /// lock.
    /// </summary>
    public long AddVpnCheck(string package, string gaid, bool tunnelDetected, bool isValidUser, DateTimeOffset receivedAt)
    {
        lock (_gate)
        {
            using var insert = Command("""
                INSERT INTO vpn_check (package, gaid, tunnel_detected, is_valid_user, received_at)
                VALUES ($package, $gaid, $tunnel, $valid, $received_at) RETURNING id;
                """);
            insert.Parameters.AddWithValue("$package", package);
            insert.Parameters.AddWithValue("$gaid", gaid);
            insert.Parameters.AddWithValue("$tunnel", tunnelDetected ? 1 : 0);
            insert.Parameters.AddWithValue("$valid", isValidUser ? 1 : 0);
            insert.Parameters.AddWithValue("$received_at", Stamp(receivedAt));
            return (long)insert.ExecuteScalar()!;
        }
    }

    public IReadOnlyList<VpnCheck> VpnChecks(string gaid, int limit)
    {
        lock (_gate)
        {
            using var select = Command("""
                SELECT id, package, tunnel_detected, is_valid_user, received_at FROM vpn_check
                WHERE gaid = $gaid ORDER BY id DESC LIMIT $limit;
                """);
            select.Parameters.AddWithValue("$gaid", gaid);
            select.Parameters.AddWithValue("$limit", limit);
            using var reader = select.ExecuteReader();
            var checks = new List<VpnCheck>();
            while (reader.Read())
            {
                checks.Add(new VpnCheck(reader.GetInt64(0), reader.GetString(1), gaid,
                    reader.GetInt64(2) != 0, reader.GetInt64(3) != 0, ParseStamp(reader.GetString(4))));
            }
            return checks;
        }
    }

    /// <summary>Commits what is still queued, then closes the database.</summary>
    public void Dispose()
    {
        // Succeeds for the first caller only, so a repeated Dispose does nothing.
        if (!_queue.Writer.TryComplete())
            return;
        // Must come before the lock: the writer needs _gate for its remaining batches, and waiting
        // while holding it would deadlock.
        _writer.Wait();
        lock (_gate)
        {
            _insertReport.Dispose();
            _insertPair.Dispose();
            _connection.Dispose();
        }
    }

    private SqliteCommand Command(string sql, SqliteTransaction? tx = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        return command;
    }

    private void Execute(string sql)
    {
        // ExecuteNonQuery runs every statement in the text, so several can be passed at once.
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Stored as UTC with seven fractional digits: 14:30 at +02:00 becomes 12:30:00.0000000Z. The
    /// instant survives, the sender's offset does not.
    /// </summary>
    private static string Stamp(DateTimeOffset at) => at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseStamp(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
