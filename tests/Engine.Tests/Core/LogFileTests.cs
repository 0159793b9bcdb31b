/*
 * Checks the file LogFile writes: line layout, size limit and allocation. Each test opens a log in
 * its own temporary directory, and the ones that read it back close the log first, so that what it
 * holds is on disk before Lines reads it. Dispose removes the directory.
 */
using System.Text.RegularExpressions;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Core;

public class LogFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("quillbrook-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string[] Lines() => File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));

    [Fact]
    public void Each_line_has_its_time_and_padded_level_and_a_line_longer_than_any_before_is_whole()
    {
        // The ü takes two bytes in UTF-8, so room counted in characters would fall short and cut
        // the end off.
        var longLine = new string('x', 5000) + "ü end";
        using (var log = LogFile.Open(_dir))
        {
            log.Write(LogLevel.Info, "MERGE");
            log.Write(LogLevel.Warning, "a warning");
            log.Write(LogLevel.Error, longLine);
            log.Write(LogLevel.Info, "");
        }
        var lines = Lines();
        Assert.Equal(4, lines.Length);
        var stamp = @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ";
        Assert.Matches(stamp + "info    MERGE$", lines[0]);
        Assert.Matches(stamp + "warning a warning$", lines[1]);
        Assert.Matches(stamp + "error   " + Regex.Escape(longLine) + "$", lines[2]);
        Assert.Matches(stamp + "info    $", lines[3]);
    }

    [Fact]
    public void A_full_log_says_so_once_and_keeps_nothing_after()
    {
        using (var log = LogFile.Open(_dir, maxBytes: 100))
        {
            log.Write(LogLevel.Info, "first");
            // Time and level take 32 characters, so this line would need 112 and pass the limit of
            // 100; the notice takes its place.
            log.Write(LogLevel.Info, new string('y', 80));
            log.Write(LogLevel.Info, "later");
        }
        var lines = Lines();
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" first", lines[0]);
        Assert.Matches(@"^\S+ \S+ info    the log has reached 0 MB; later lines are not kept$", lines[1]);
    }

    [Fact]
    public void Writing_a_line_allocates_nothing()
    {
        using var log = LogFile.Open(_dir);
        // the first line sets up the clock's time zone and the writer's buffers
        log.Write(LogLevel.Info, "warm up");
        // The count covers this thread alone, so tests running beside it do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) log.Write(LogLevel.Info, "MERGE");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
