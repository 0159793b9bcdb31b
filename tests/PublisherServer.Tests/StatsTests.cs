/*
 * Checks the way of a stats report: it arrives as a query string at /games/progress, is validated
 * and stored, and is read back through the admin route. Most tests send reports with plain GET
 * requests and fetch them again with ReportsAsync, so they cover parsing, storage and listing
 * together. Refused reports must give a 400 and leave nothing behind. The last tests cover a
 * database file that is used by two servers in turn, and many reports sent at once.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Quillbrook.PublisherServer.Tests;

public class StatsTests
{
    /// <summary>
    /// Escapes characters such as &amp; and # that would otherwise split or cut off the query.
    /// </summary>
    private static string Q(string text) => Uri.EscapeDataString(text);

    /// <summary>
    /// Returns the reports in the order of the answer, newest first. The extra part is appended as
    /// it is, so it must start with "&amp;" and be escaped already.
    /// </summary>
    private static async Task<JsonElement[]> ReportsAsync(RunningServer server, string gaid, string extra = "") =>
        (await server.AdminJsonAsync($"/admin/stats/reports?gaid={Q(gaid)}{extra}")).GetProperty("reports").EnumerateArray().ToArray();

    [Fact]
    public async Task A_report_is_stored_with_every_field_and_read_back_for_its_player()
    {
        await using var server = await RunningServer.StartAsync();

        // The names merges and mode are not fields of a report, so they are expected among the
        // custom pairs.
        using var response = await server.Http.GetAsync(
            $"/games/progress?game_id={RunningServer.PACKAGE}&gaid=player-1&score=128&amount=3&is_new_record=True&merges=7&mode=classic");
        var reports = await ReportsAsync(server, "player-1");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var stored = await response.Content.ReadFromJsonAsync<JsonElement>();
        var report = Assert.Single(reports);
        // The number in the answer to the sender is the id under which the report can be found
        // later.
        Assert.Equal(stored.GetProperty("stored").GetInt64(), report.GetProperty("id").GetInt64());
        Assert.Equal(RunningServer.PACKAGE, report.GetProperty("game_id").GetString());
        Assert.Equal(128, report.GetProperty("score").GetInt64());
        Assert.Equal(3, report.GetProperty("amount").GetInt64());
        Assert.True(report.GetProperty("is_new_record").GetBoolean());
        // The raw text is compared, which fixes the order of the pairs and shows that values stay
        // texts: 7 comes back as "7".
        Assert.Equal("""{"merges":"7","mode":"classic"}""", report.GetProperty("custom").GetRawText());
        var age = DateTimeOffset.UtcNow - report.GetProperty("received_at").GetDateTimeOffset();
        // A time in the future fails as well, so a local time stored as UTC would be noticed in
        // zones ahead of it or more than five minutes behind.
        Assert.InRange(age, TimeSpan.Zero, TimeSpan.FromMinutes(5));
    }

    [Fact]
    public async Task Reports_without_score_or_amount_keep_them_empty_and_custom_pairs_keep_their_order()
    {
        await using var server = await RunningServer.StartAsync();

        // The names are deliberately out of alphabetical order, so sorted storage would fail the
        // last assertion.
        await server.Http.GetAsync("/games/progress?game_id=g&gaid=p&zeta=1&alpha=2&mid=3&is_new_record=False");
        var report = Assert.Single(await ReportsAsync(server, "p"));

        // Missing numbers are listed as null, which keeps "not sent" apart from a real 0.
        Assert.Equal(JsonValueKind.Null, report.GetProperty("score").ValueKind);
        Assert.Equal(JsonValueKind.Null, report.GetProperty("amount").ValueKind);
        Assert.False(report.GetProperty("is_new_record").GetBoolean());
        Assert.Equal(["zeta", "alpha", "mid"], report.GetProperty("custom").EnumerateObject().Select(p => p.Name).ToArray());
    }

    /// <summary>
    /// The values hold characters with a meaning in URLs or SQL. The third checks that decoding
    /// happens exactly once: its %20 travels as %2520 and must come back as %20, not as a space.
    /// </summary>
    [Theory]
    [InlineData("a&b=c")]
    [InlineData("with space#and hash")]
    [InlineData("plus+sign%20literal")]
    [InlineData("非ASCII-玩家-ü")]
    [InlineData("'; DROP TABLE stats_report; --")]
    public async Task Hostile_identifiers_and_custom_values_arrive_intact_as_one_value(string hostile)
    {
        await using var server = await RunningServer.StartAsync();

        // The same text serves as the player, the name of a custom pair and its value, so one
        // request tests all three places.
        using var response = await server.Http.GetAsync(
            $"/games/progress?game_id=g&gaid={Q(hostile)}&score=1&is_new_record=False&{Q(hostile)}={Q(hostile)}");
        var report = Assert.Single(await ReportsAsync(server, hostile));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(hostile, report.GetProperty("gaid").GetString());
        // Single fails if the text was split, as "a&b=c" would be if it were decoded before the
        // query is taken apart.
        var pair = Assert.Single(report.GetProperty("custom").EnumerateObject());
        Assert.Equal(hostile, pair.Name);
        Assert.Equal(hostile, pair.Value.GetString());
    }

    /// <summary>
    /// Numbers must be whole, not negative and within range: 99999999999999999999 exceeds the
    /// largest 64-bit value, about 9.2 quintillion. is_new_record has to be exactly True or False,
    /// so "true" is refused, and a repeated name is an error even where the values differ.
    /// </summary>
    [Theory]
    [InlineData("gaid=p&score=1&is_new_record=True", "game_id is missing")]
    [InlineData("game_id=&gaid=p&score=1&is_new_record=True", "game_id is missing")]
    [InlineData("game_id=g&score=1&is_new_record=True", "gaid is missing")]
    [InlineData("game_id=g&gaid=p&score=-5&is_new_record=True", "score is not")]
    [InlineData("game_id=g&gaid=p&score=12.5&is_new_record=True", "score is not")]
    [InlineData("game_id=g&gaid=p&score=99999999999999999999&is_new_record=True", "score is not")]
    [InlineData("game_id=g&gaid=p&amount=lots&is_new_record=True", "amount is not")]
    [InlineData("game_id=g&gaid=p&score=1", "is_new_record is missing")]
    [InlineData("game_id=g&gaid=p&score=1&is_new_record=true", "is_new_record is neither")]
    [InlineData("game_id=g&gaid=p&score=1&score=2&is_new_record=True", "more than once")]
    [InlineData("game_id=g&gaid=p&gaid=q&is_new_record=True", "more than once")]
    [InlineData("game_id=g&gaid=p&=orphan&is_new_record=True", "without a name")]
    public async Task Bad_reports_get_400_with_a_reason_and_are_not_stored(string query, string reason)
    {
        await using var server = await RunningServer.StartAsync();

        using var response = await server.Http.GetAsync("/games/progress?" + query);
        var error = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, error);
        // Player p is the one named in these rows, apart from the row that leaves out gaid.
        Assert.Empty(await ReportsAsync(server, "p"));
    }

    [Fact]
    public async Task Oversized_reports_are_refused()
    {
        await using var server = await RunningServer.StartAsync();
        // The range gives c0 up to c followed by the maximum itself, one pair more than allowed.
        var tooMany = string.Concat(Enumerable.Range(0, StatsReportParser.MAX_CUSTOM_PAIRS + 1).Select(i => $"&c{i}=1"));
        // One character over the limit, so the test follows the constant if it changes.
        var longValue = new string('v', StatsReportParser.MAX_VALUE_LENGTH + 1);

        // Each limit gets its own request, so one check cannot hide the failure of the other.
        using var many = await server.Http.GetAsync("/games/progress?game_id=g&gaid=p&is_new_record=True" + tooMany);
        using var longOne = await server.Http.GetAsync($"/games/progress?game_id=g&gaid=p&is_new_record=True&c={longValue}");

        Assert.Equal(HttpStatusCode.BadRequest, many.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, longOne.StatusCode);
        Assert.Empty(await ReportsAsync(server, "p"));
    }

    [Fact]
    public async Task The_query_lists_one_players_reports_newest_first_by_game_and_limit()
    {
        await using var server = await RunningServer.StartAsync();
        // Each report is awaited before the next is sent, so the scores 1 to 4 also tell the order
        // of arrival.
        foreach (var (game, gaid, score) in new[] { ("a", "p", 1), ("b", "p", 2), ("a", "other", 3), ("a", "p", 4) })
            (await server.Http.GetAsync($"/games/progress?game_id={game}&gaid={gaid}&score={score}&is_new_record=False")).EnsureSuccessStatusCode();

        long[] Scores(JsonElement[] reports) => reports.Select(r => r.GetProperty("score").GetInt64()).ToArray();

        var all = Scores(await ReportsAsync(server, "p"));
        var ofGameA = Scores(await ReportsAsync(server, "p", "&game_id=a"));
        var newest = Scores(await ReportsAsync(server, "p", "&limit=1"));
        var other = Scores(await ReportsAsync(server, "other"));

        // Player p sent 1, 2 and 4, listed newest first as 4, 2, 1. Game a leaves out 2, the limit
        // keeps 4 alone, and 3 belongs to the other player.
        Assert.Equal(new long[] { 4, 2, 1 }, all);
        Assert.Equal(new long[] { 4, 1 }, ofGameA);
        Assert.Equal(new long[] { 4 }, newest);
        Assert.Equal(new long[] { 3 }, other);
    }

    /// <summary>
    /// The limits 0 and 1001 lie just outside the accepted range; 1000 is used with success further
    /// down.
    /// </summary>
    [Theory]
    [InlineData("/admin/stats/reports")]
    [InlineData("/admin/stats/reports?gaid=p&limit=0")]
    [InlineData("/admin/stats/reports?gaid=p&limit=1001")]
    public async Task The_query_needs_a_player_and_a_sane_limit(string path)
    {
        await using var server = await RunningServer.StartAsync();

        using var response = await server.Http.SendAsync(server.Admin(HttpMethod.Get, path));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Reports_in_a_database_file_outlive_the_server()
    {
        var folder = Directory.CreateTempSubdirectory("publisher-db-");
        // The folder "nested" does not exist yet, so the server has to create it along with the
        // database.
        var file = Path.Combine(folder.FullName, "nested", "publisher.db");
        try
        {
            // The block ends the first server before the second one opens the same file, so the
            // report can only come from disk.
            await using (var first = await RunningServer.StartAsync(("Database", file)))
                (await first.Http.GetAsync("/games/progress?game_id=g&gaid=p&score=77&is_new_record=True")).EnsureSuccessStatusCode();

            await using var second = await RunningServer.StartAsync(("Database", file));
            var report = Assert.Single(await ReportsAsync(second, "p"));
            Assert.Equal(77, report.GetProperty("score").GetInt64());
        }
        finally
        {
            // Pooled SQLite connections keep the file open after they are closed, and on Windows
            // an open file cannot be deleted, so the pools are emptied before the folder goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task Reports_sent_at_once_from_many_clients_are_all_kept()
    {
        await using var server = await RunningServer.StartAsync();

        // All 200 requests are started without waiting for one another, so their writes can
        // overlap on the server.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
            (await server.Http.GetAsync($"/games/progress?game_id=g&gaid=p&score={i}&is_new_record=False")).EnsureSuccessStatusCode()));

        // The limit leaves room for all 200 reports. They arrive in no fixed order, so the scores
        // are sorted first; the comparison then finds both lost and doubled reports.
        var scores = (await ReportsAsync(server, "p", "&limit=1000")).Select(r => r.GetProperty("score").GetInt64()).Order();
        Assert.Equal(Enumerable.Range(0, 200).Select(i => (long)i), scores);
    }
}
