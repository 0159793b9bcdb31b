/*
 * Checks how the preference store loads, recovers from damage, saves and keeps typed values, and
 * how a host finishes its writes when it ends. xUnit makes a new instance for each test case, so
 * each has its own folder and log capture. Tests save through one store and read through another
 * on the same path, which shows that the values came from disk and not from memory. The log is
 * cleared after the setup, so that the lines counted afterwards belong to the step under test.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Quillbrook.Engine;

namespace Quillbrook.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The clock that Open hands to the store. Stamp is the same moment as it appears in the names
    /// of files moved aside, 09:15:00 on 5 March 2024 giving 20240305-091500, so the two must be
    /// changed together.
    /// </summary>
    static readonly DateTime Moment = new(2024, 3, 5, 9, 15, 0, DateTimeKind.Utc);
    const string Stamp = "20240305-091500";

    readonly TempFolder _dir = new();
    readonly CapturedLog _log = new();
    readonly List<Socket> _sockets = new();

    /// <summary>
    /// The sockets close first because their files lie in the folder, and the folder goes last.
    /// </summary>
    public void Dispose()
    {
        foreach (var socket in _sockets) socket.Dispose();
        _log.Dispose();
        _dir.Dispose();
    }

    string MainPath => _dir.File(PreferenceStore.FileName);
    string BackupPath => MainPath + ".bak";

    /// <summary>
    /// The constructor does the reading, so each call loads the folder afresh and sees only what
    /// has reached the disk.
    /// </summary>
    PreferenceStore Open() => new(MainPath, () => Moment);

    /// The bytes our own writer makes for a store holding these values.
    byte[] SavedBytes(int level, string name)
    {
        // The seed store works in a folder of its own, so the folder under test holds only what
        // the test puts there.
        using var seed = new TempFolder();
        var store = new PreferenceStore(seed.File(PreferenceStore.FileName));
        store.SetInt("level", level);
        store.SetString("name", name);
        store.SetFloat("volume", 0.35f);
        Assert.True(store.Save());
        return File.ReadAllBytes(store.FilePath!);
    }

    // ---- damaged files ---------------------------------------------------------------------------

    public enum Content { Absent, Good, Truncated, ZeroFilled, Garbage, Empty, JsonArray, ForeignObject, BadEntry, NewerVersion }
    /// <summary>
    /// Where the loaded values must come from. Defaults means neither file, so the getters return
    /// the fallback the caller passed.
    /// </summary>
    public enum Source { Main, Backup, Defaults }

    /// <summary>
    /// Null means that no file is placed. The zero-filled and garbage contents have the length of a
    /// good file, so their size does not give them away. The contents that are valid JSON objects
    /// but must be refused carry 99 or "ninety" as the level, which no test row expects, so a store
    /// that accepted one would fail the check on the level.
    /// </summary>
    byte[]? Make(Content c, int level, string name)
    {
        var good = SavedBytes(level, name);
        return c switch
        {
            Content.Absent => null,
            Content.Good => good,
            Content.Truncated => good[..(good.Length / 2)],
            // what some file systems leave after a crash: the size is there, the data is not
            Content.ZeroFilled => new byte[good.Length],
            Content.Garbage => Garbage(good.Length),
            Content.Empty => Array.Empty<byte>(),
            Content.JsonArray => Encoding.UTF8.GetBytes("[1, 2, 3]"),
            Content.ForeignObject => Encoding.UTF8.GetBytes("{\"level\": 99, \"name\": \"x\"}"),
            Content.BadEntry => Encoding.UTF8.GetBytes("{\"format\":\"quillbrook-prefs\",\"version\":1,\"values\":{\"level\":{\"int\":\"ninety\"}}}"),
            Content.NewerVersion => Encoding.UTF8.GetBytes("{\"format\":\"quillbrook-prefs\",\"version\":2,\"values\":{\"level\":{\"int\":99}}}"),
            _ => throw new ArgumentOutOfRangeException(nameof(c)),
        };
    }

    /// <summary>
    /// The fixed seed gives the same bytes for the same length on each run, so a failure can be
    /// repeated.
    /// </summary>
    static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A row holds the main file, the backup and the expected source. The first eight rows pair
    /// each kind of damage with a good backup; the later ones vary the backup or leave the main
    /// file out.
    /// </summary>
    public static TheoryData<Content, Content, Source> DamagedFiles => new()
    {
        { Content.Truncated, Content.Good, Source.Backup },
        { Content.ZeroFilled, Content.Good, Source.Backup },
        { Content.Garbage, Content.Good, Source.Backup },
        { Content.Empty, Content.Good, Source.Backup },
        { Content.JsonArray, Content.Good, Source.Backup },
        { Content.ForeignObject, Content.Good, Source.Backup },
        { Content.BadEntry, Content.Good, Source.Backup },
        { Content.NewerVersion, Content.Good, Source.Backup },
        { Content.Truncated, Content.Absent, Source.Defaults },
        { Content.Absent, Content.Good, Source.Backup },
        { Content.Truncated, Content.Garbage, Source.Defaults },
        { Content.ZeroFilled, Content.Empty, Source.Defaults },
        // a good main file is used as it is; the backup is not even looked at
        { Content.Good, Content.Garbage, Source.Main },
        { Content.Absent, Content.Absent, Source.Defaults },
    };

    /// <summary>
    /// Places the two files, opens a store, and then checks in turn the values, the files on disk
    /// and the log. At the end it saves and opens once more, to show that the recovery lasts.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_files_are_moved_aside_and_the_store_recovers(Content main, Content backup, Source expected)
    {
        var mainBytes = Make(main, 3, "Main");
        var backupBytes = Make(backup, 7, "Zoë \"backup\"");
        if (mainBytes != null) File.WriteAllBytes(MainPath, mainBytes);
        if (backupBytes != null) File.WriteAllBytes(BackupPath, backupBytes);
        _log.Clear();

        var store = Open();

        // The main file was made with level 3 and the backup with level 7, so the level tells
        // which one was read. The last pair repeats the fallbacks passed to the getters below.
        var (level, name) = expected switch
        {
            Source.Main => (3, "Main"),
            Source.Backup => (7, "Zoë \"backup\""),
            _ => (-1, "none"),
        };
        Assert.Equal(level, store.GetInt("level", -1));
        Assert.Equal(name, store.GetString("name", "none"));
        // Both files hold a volume of 0.35, so this tells a loaded file from defaults but not one
        // file from the other.
        Assert.Equal(expected == Source.Defaults ? -1f : 0.35f, store.GetFloat("volume", -1f));

        var mainDamaged = main is not (Content.Absent or Content.Good);
        // The backup counts as read only when the main file is not good. For a good main file
        // beside a garbage backup this is false, so the backup must stay under its own name and
        // nothing may be logged.
        var backupRead = main != Content.Good && backup != Content.Absent;
        var backupDamaged = backupRead && backup != Content.Good;

        // the damaged files are kept byte for byte under their new names
        var mainAside = MainPath + ".corrupt-" + Stamp;
        var backupAside = BackupPath + ".corrupt-" + Stamp;
        Assert.Equal(mainDamaged, File.Exists(mainAside));
        if (mainDamaged) Assert.Equal(mainBytes, File.ReadAllBytes(mainAside));
        Assert.Equal(backupDamaged, File.Exists(backupAside));
        if (backupDamaged) Assert.Equal(backupBytes, File.ReadAllBytes(backupAside));
        // Recovery alone does not write a main file: a damaged one has been moved away and a
        // missing one is still missing until the save below.
        Assert.Equal(main == Content.Good, File.Exists(MainPath));
        // A good backup stays in place after it has been read; only a damaged one is moved.
        Assert.Equal(backupBytes != null && !backupDamaged, File.Exists(BackupPath));
        // The pattern has ".corrupt-" straight after the main file's name, so a backup moved
        // aside, which has ".bak" in between, is not counted.
        Assert.Equal(mainDamaged ? 1 : 0, Directory.GetFiles(_dir.Path, PreferenceStore.FileName + ".corrupt-*").Length);

        var warnings = _log.Warnings;
        // Two absent files are an ordinary first start and stay silent. A missing main file beside
        // a good backup is not silent, although nothing was damaged.
        if (expected == Source.Main || (main == Content.Absent && backup == Content.Absent))
        {
            Assert.Empty(_log.Lines);
        }
        else
        {
            // One warning covers the whole load, so a damaged main file and a damaged backup
            // together still give a single line, which names both.
            var line = Assert.Single(warnings);
            Assert.Single(_log.Lines);
            Assert.Contains(MainPath, line);
            if (backupDamaged) Assert.Contains(BackupPath, line);
        }

        // a recovered store writes a good main file on the next save; one started from defaults
        // has nothing new to write. Either way the next start is quiet and gives the same values.
        Assert.True(store.Save());
        // With defaults the save returns true but writes nothing, and since the damaged file was
        // moved away, no main file exists.
        Assert.Equal(expected != Source.Defaults, File.Exists(MainPath));
        _log.Clear();
        var again = Open();
        Assert.Empty(_log.Lines);
        Assert.Equal(level, again.GetInt("level", -1));
        Assert.Equal(name, again.GetString("name", "none"));
    }

    /// <summary>
    /// The fixed clock gives both opens the same stamp, so the second file's name would clash with
    /// the first. It gets "-2" at its end instead, and the bytes kept earlier are not overwritten.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        var first = Garbage(64);
        var second = Encoding.UTF8.GetBytes("{\"trunc");
        File.WriteAllBytes(MainPath, first);
        // The store itself is not needed, as constructing it already moves the damaged file aside.
        Open();
        File.WriteAllBytes(MainPath, second);
        Open();

        Assert.Equal(first, File.ReadAllBytes(MainPath + ".corrupt-" + Stamp));
        Assert.Equal(second, File.ReadAllBytes(MainPath + ".corrupt-" + Stamp + "-2"));
        Assert.Equal(2, _log.Warnings.Count);
    }

    // ---- saving ----------------------------------------------------------------------------------

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetString("name", "first");
        Assert.True(store.Save());
        var before = File.ReadAllBytes(MainPath);

        store.SetInt("level", 2);
        store.SetString("name", "second");
        // The hook runs when the new contents are about to take the main file's name. Save must
        // turn the exception into a false result and one warning, and not let it out.
        store.BeforeRename = () => throw new IOException("power cut");
        _log.Clear();

        Assert.False(store.Save());

        Assert.Single(_log.Warnings);
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        // the game keeps what it had and can try again
        Assert.Equal(2, store.GetInt("level"));
        Assert.True(store.HasUnsavedChanges);

        // a dead process would also leave its half-written temporary file behind
        File.WriteAllBytes(MainPath + ".tmp", Garbage(40));
        _log.Clear();
        // The leftover temporary file must be neither read nor reported, so level 1 from the last
        // complete save comes back.
        var reopened = Open();
        Assert.Empty(_log.Lines);
        Assert.Equal(1, reopened.GetInt("level"));
        Assert.Equal("first", reopened.GetString("name"));

        store.BeforeRename = null;
        // The first store still holds level 2 as an unsaved change, so the retry needs no new
        // SetInt. It must also cope with the garbage left under the temporary name.
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("level"));
        // the file that was replaced is now the backup
        Assert.Equal(before, File.ReadAllBytes(BackupPath));
        Assert.False(File.Exists(MainPath + ".tmp"));
    }

    [Fact]
    public void A_save_on_a_worker_takes_the_values_of_its_moment_keeps_the_order_and_a_failed_one_is_tried_again()
    {
        var store = Open();
        // the file work waits on a gate, as a slow disk would
        using var disk = new ManualResetEventSlim(false);
        // The hook blocks the write until the gate opens, so the test decides when the file work
        // may go on.
        store.BeforeRename = () => disk.Wait();
        store.SetInt("level", 1);
        store.SaveSoon();
        store.SetInt("level", 2);
        store.SaveSoon();
        store.SetInt("level", 3); // after the last save: still to be saved
        // No write can pass the gate yet, so getting this far shows that SaveSoon does not wait
        // for the disk.
        Assert.False(File.Exists(MainPath));
        // The gate has to open before WaitForWrites, which would otherwise wait for ever. It stays
        // open afterwards, so the plain save further down passes through the same hook without
        // stopping.
        disk.Set();
        store.WaitForWrites();
        // Level 2 and not 1 shows that the writes kept their order; level 2 and not 3 shows that a
        // save takes the values present when it was asked for.
        Assert.Equal(2, Open().GetInt("level"));
        Assert.True(store.HasUnsavedChanges);
        // a plain save finishes any write begun before it and goes last
        Assert.True(store.Save());
        Assert.Equal(3, Open().GetInt("level"));

        store.SetInt("level", 4);
        store.BeforeRename = () => throw new IOException("power cut");
        _log.Clear();
        store.SaveSoon();
        store.WaitForWrites();
        Assert.Single(_log.Warnings);
        // A background failure shows in the warning, in this count and in the changes being marked
        // unsaved. Because of that mark, the plain save below writes level 4 without another
        // SetInt.
        Assert.Equal(1, store.FailedSaves);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(3, Open().GetInt("level"));
        store.BeforeRename = null;
        Assert.True(store.Save());
        Assert.Equal(4, Open().GetInt("level"));
    }

    [Fact]
    public void Saving_without_a_change_leaves_the_file_alone()
    {
        var store = Open();
        store.SetInt("level", 4);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Ann");
        Assert.True(store.Save());

        // A write time far in the past makes a rewrite visible even when it puts back the same
        // bytes.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(MainPath, old);
        var bytes = File.ReadAllBytes(MainPath);

        void AssertUntouched()
        {
            Assert.True(store.Save());
            Assert.Equal(old, File.GetLastWriteTimeUtc(MainPath));
            Assert.Equal(bytes, File.ReadAllBytes(MainPath));
            // A backup appears when a main file is replaced. Only the first save has written so
            // far, so a backup here would betray a second write.
            Assert.False(File.Exists(BackupPath));
        }

        AssertUntouched();
        // writing the values that are already there is no change either
        store.SetInt("level", 4);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Ann");
        store.DeleteKey("no such key");
        AssertUntouched();
        // nor is saving from a freshly opened store
        store = Open();
        AssertUntouched();

        store.SetInt("level", 5);
        Assert.True(store.Save());
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(MainPath));
        // The real change replaces the file, so the bytes with level 4 are now the backup.
        Assert.Equal(bytes, File.ReadAllBytes(BackupPath));
    }

    /// <summary>
    /// Without a path there is nothing to write, yet Save returns true, so a caller need not treat
    /// such a store differently.
    /// </summary>
    [Fact]
    public void A_store_kept_in_memory_never_writes()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("level", 1);
        Assert.Null(store.FilePath);
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("level"));
    }

    // ---- files that cannot be read, places that cannot be written --------------------------------

    public enum Unreadable { MainIsAFolder, MainIsAFifo, MainGivesAnIoError, MainWithoutReadPermission, BackupGivesAnIoError }

    public static TheoryData<Unreadable> UnreadableFiles()
    {
        var cases = new TheoryData<Unreadable> { Unreadable.MainIsAFolder, Unreadable.MainIsAFifo, Unreadable.MainGivesAnIoError, Unreadable.BackupGivesAnIoError };
        // root reads whatever the permissions say
        if (!string.Equals(Environment.UserName, "root", StringComparison.Ordinal)) cases.Add(Unreadable.MainWithoutReadPermission);
        return cases;
    }

    /// <summary>
    /// The cases rely on Linux: named pipes, /proc and Unix file modes.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_cannot_be_read_is_left_alone_and_named(Unreadable how)
    {
        // The path the exception must name. In the backup case there is no main file at all, which
        // is what makes the store go on to read the backup.
        var victim = how == Unreadable.BackupGivesAnIoError ? BackupPath : MainPath;
        switch (how)
        {
            case Unreadable.MainIsAFolder:
                Directory.CreateDirectory(MainPath);
                break;
            case Unreadable.MainIsAFifo:
                Place(Thing.Fifo, MainPath);
                break;
            case Unreadable.MainGivesAnIoError or Unreadable.BackupGivesAnIoError:
                // reading the start of a process's memory fails with EIO, a real read error
                File.CreateSymbolicLink(victim, "/proc/self/mem");
                break;
            case Unreadable.MainWithoutReadPermission:
                File.WriteAllBytes(MainPath, SavedBytes(4, "kept"));
                File.SetUnixFileMode(MainPath, UnixFileMode.None);
                break;
        }
        // Sorted because the system promises no order of entries, and taken after the setup so
        // that only changes made by the store show up.
        var before = Directory.GetFileSystemEntries(_dir.Path).Order().ToList();

        // Opening must throw and not fall back to defaults, since a later save would then replace
        // a file that may still be good.
        var e = Assert.Throws<PreferenceFileUnreadableException>(() => Unblocked("opening the store", Open));

        Assert.Equal(victim, e.FilePath);
        Assert.Contains(victim, e.Message);
        // nothing moved aside, nothing written: the progress may well be fine
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir.Path).Order().ToList());
        Assert.Empty(_log.Warnings);
    }

    /// Things that are not plain files, as a player's disk may hold them where our files go.
    public enum Thing { Nothing, Folder, Fifo, Socket }

    /// <summary>
    /// Thing.Nothing matches no case and leaves the path free.
    /// </summary>
    void Place(Thing thing, string path)
    {
        switch (thing)
        {
            case Thing.Folder:
                Directory.CreateDirectory(path);
                break;
            case Thing.Fifo:
                // The mode is octal 666, read and write for owner, group and others, less what the
                // process's umask takes away.
                Assert.True(mkfifo(path, 0b110_110_110) == 0, $"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
                break;
            case Thing.Socket:
                // kept open to the end: closing a bound socket removes its file
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                _sockets.Add(socket);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
        }
    }

    /// Still there as it was put: not replaced by a file, not removed.
    static void AssertLeftAlone(Thing thing, string path)
    {
        if (thing == Thing.Nothing) return;
        // A pipe or socket counts as an existing file of length 0, while a saved preference file
        // has content, so the length shows whether a plain file has taken its place.
        if (thing == Thing.Folder) Assert.True(Directory.Exists(path), $"{path} is gone");
        else Assert.True(File.Exists(path) && new FileInfo(path).Length == 0, $"{path} was replaced");
    }

    /// <summary>
    /// Returns 0 on success. SetLastError keeps the error number for the message that Place builds.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// Runs the store's work, failing instead of hanging when it waits on a pipe for ever.
    static T Unblocked<T>(string what, Func<T> work)
    {
        // Opening a pipe for reading can block until a writer comes, so the work is started as
        // long-running to keep it off the shared pool threads.
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        // Whichever task ends first decides. If the delay of 30 seconds wins, the blocked thread
        // is left behind, as nothing here can cancel it.
        var finished = Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(30))).GetAwaiter().GetResult() == task;
        Assert.True(finished, $"{what} never finished: it waits on something that is not a file");
        // Rethrows the work's own exception and not an AggregateException, which Assert.Throws
        // needs because it wants the exact type.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A row holds what lies at the backup path, what lies at the temporary path and the number of
    /// warnings expected. Only a blocked backup is worth a warning; a blocked temporary name is
    /// worked round in silence.
    /// </summary>
    [Theory]
    [InlineData(Thing.Folder, Thing.Nothing, 1)]
    [InlineData(Thing.Nothing, Thing.Folder, 0)]
    [InlineData(Thing.Folder, Thing.Folder, 1)]
    [InlineData(Thing.Fifo, Thing.Nothing, 1)]
    [InlineData(Thing.Nothing, Thing.Fifo, 0)]
    [InlineData(Thing.Fifo, Thing.Fifo, 1)]
    [InlineData(Thing.Socket, Thing.Nothing, 1)]
    [InlineData(Thing.Nothing, Thing.Socket, 0)]
    public void Saves_go_on_when_no_backup_or_temporary_file_can_be_made_there(Thing atBackup, Thing atTemp, int warnings)
    {
        var tempPath = MainPath + ".tmp";
        var first = Open();
        first.SetInt("level", 1);
        Assert.True(first.Save());
        // Placed after the first save, so that a main file exists and the saves in the loop have
        // something to back up.
        Place(atBackup, BackupPath);
        Place(atTemp, tempPath);
        _log.Clear();

        var store = Open();
        for (var level = 2; level <= 4; level++)
        {
            store.SetInt("level", level);
            Assert.True(Unblocked($"the save of level {level}", store.Save), $"save of level {level} failed: {string.Join(" | ", _log.Lines)}");
            // A separate store reads each level back from disk. The main file is good, so it does
            // not look at the backup and adds no warning to the count below.
            Assert.Equal(level, new PreferenceStore(MainPath).GetInt("level"));
        }

        Assert.Equal(0, store.FailedSaves);
        // the missing backup is said once, not at every save
        Assert.Equal(warnings, _log.Warnings.Count);
        Assert.All(_log.Warnings, w => Assert.Contains(BackupPath, w));
        // A save turns the file it replaces into the backup, so after levels 2, 3 and 4 the backup
        // holds 3.
        if (atBackup == Thing.Nothing) Assert.Equal(3, new PreferenceStore(BackupPath).GetInt("level"));
        AssertLeftAlone(atBackup, BackupPath);
        AssertLeftAlone(atTemp, tempPath);
        // no stray temporary files are left beside the saves
        Assert.DoesNotContain(Directory.GetFiles(_dir.Path), f => f.Contains(".tmp-", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Thing.Folder, true)]
    [InlineData(Thing.Fifo, true)]
    [InlineData(Thing.Fifo, false)]
    [InlineData(Thing.Socket, true)]
    public void What_is_not_a_plain_file_at_the_backup_is_no_backup(Thing atBackup, bool mainDamaged)
    {
        // Twenty bytes are a cut-off file, so the store moves it aside and turns to the backup. In
        // the other case the main file is missing, which leads to the backup as well.
        if (mainDamaged) File.WriteAllBytes(MainPath, SavedBytes(3, "Main")[..20]);
        Place(atBackup, BackupPath);
        _log.Clear();

        var store = Unblocked("opening the store", Open);

        Assert.Equal(-1, store.GetInt("level", -1));
        // A read error on the backup makes opening throw, but a folder, pipe or socket there
        // counts as no backup. With no main file either, that is a plain first start and nothing
        // is logged.
        if (mainDamaged) Assert.Contains("starting from defaults (no backup)", Assert.Single(_log.Warnings));
        else Assert.Empty(_log.Lines);
        AssertLeftAlone(atBackup, BackupPath);
    }

    public enum Folder { Missing, BlockedByAFile }

    [Theory]
    [InlineData(Folder.Missing, true)]
    [InlineData(Folder.BlockedByAFile, false)]
    public void Saving_makes_the_folder_or_fails_quietly(Folder folder, bool saved)
    {
        // Two levels deep, so in the Missing case the save has to make both the parent and its
        // child.
        var dir = Path.Combine(_dir.Path, "a", "b");
        if (folder == Folder.BlockedByAFile)
        {
            // a file where a folder should be: no folder can be made there, even for root
            Directory.CreateDirectory(Path.Combine(_dir.Path, "a"));
            File.WriteAllText(dir, "in the way");
        }
        var path = Path.Combine(dir, PreferenceStore.FileName);
        // Opening copes with a path whose folder is missing or blocked; the trouble shows only at
        // the save.
        var store = new PreferenceStore(path);
        store.SetString("name", "secret-value");
        _log.Clear();

        Assert.Equal(saved, store.Save());
        Assert.Equal(saved ? 0 : 1, store.FailedSaves);

        Assert.Equal(saved, File.Exists(path));
        Assert.Equal(saved, !store.HasUnsavedChanges);
        Assert.Equal("secret-value", store.GetString("name"));
        if (saved)
        {
            Assert.Empty(_log.Lines);
            Assert.Equal("secret-value", new PreferenceStore(path).GetString("name"));
        }
        else
        {
            var line = Assert.Single(_log.Lines).Line;
            Assert.Contains(path, line);
            // The warning names the file but must not give away stored values.
            Assert.DoesNotContain("secret-value", line);
        }
    }

    // ---- values ----------------------------------------------------------------------------------

    public static TheoryData<string, object> Values => new()
    {
        { "int.zero", 0 },
        { "int.negative", -1 },
        { "int.min", int.MinValue },
        { "int.max", int.MaxValue },
        { "float.tenth", 0.1f },
        { "float.negative", -123456.79f },
        { "float.large", float.MaxValue },
        { "float.smallest", float.Epsilon },
        { "float.negative zero", -0f },
        { "float.third", 1f / 3f },
        { "float.nan", float.NaN },
        { "float.infinity", float.PositiveInfinity },
        { "float.-infinity", float.NegativeInfinity },
        { "string.empty", "" },
        { "string.unicode", "Zoë 中文 😀 ß" },
        { "string.quotes", "say \"hi\" and 'bye' \\ back\\slash" },
        { "string.newlines", "line one\nline two\r\n\ttabbed" },
        { "string.markup", "</script><b>&amp;</b>" },
        { "string.control", "nul\0bell\u0007end" },
        { "", "empty key" },
        { " spaced key ", 5 },
        { "path/like.key:with=odd&chars", 6 },
        { "ключ \"quoted\"\nbroken", 7.5f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_survive_a_round_trip_exactly(string key, object value)
    {
        var store = Open();
        // A second entry shows that an odd key or value does no harm to its neighbour in the file.
        // The count of 2 at the end shows that no key was lost or split.
        store.SetInt("neighbour", 42);
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
        Assert.True(store.Save());

        var back = Open();
        Assert.Empty(_log.Lines);
        Assert.True(back.HasKey(key));
        switch (value)
        {
            // Flipping the lowest bit gives a fallback that always differs from the value, 1 for 0
            // and -2 for -1, so a lost entry cannot pass for a kept one.
            case int i: Assert.Equal(i, back.GetInt(key, i ^ 1)); break;
            // Comparing bits tells -0 from 0, which are equal as floats, and lets NaN be checked
            // by its exact pattern.
            case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.GetFloat(key, 12345f))); break;
            default: Assert.Equal((string)value, back.GetString(key, "missing")); break;
        }
        Assert.Equal(42, back.GetInt("neighbour"));
        Assert.Equal(2, back.Count);
    }

    [Fact]
    public void A_key_lives_in_one_slot_with_its_exact_case()
    {
        var store = Open();
        store.SetInt("Best", 10);
        store.SetInt("best", 20);
        store.SetFloat("mixed", 1.5f);
        store.SetInt("mixed", 3);
        store.SetString("text", "abc");
        store.SetFloat("text", 2.5f);
        Assert.True(store.Save());

        // The same checks run on the live store and on one read back, so memory and file must
        // agree.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal(10, s.GetInt("Best"));
            Assert.Equal(20, s.GetInt("best"));
            Assert.False(s.HasKey("BEST"));
            // the latest type wins; reading it as another type gives the caller's default
            Assert.Equal(3, s.GetInt("mixed"));
            Assert.Equal(-1f, s.GetFloat("mixed", -1f));
            Assert.Equal("dflt", s.GetString("mixed", "dflt"));
            Assert.Equal(2.5f, s.GetFloat("text"));
            Assert.Equal("", s.GetString("text"));
            Assert.Equal(0, s.GetInt("text"));
            // The four are Best, best, mixed and text; the two that changed type were replaced and
            // not doubled.
            Assert.Equal(4, s.Count);
        }

        store.DeleteKey("best");
        Assert.False(store.HasKey("best"));
        Assert.True(store.HasKey("Best"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        // Emptying a store that held values is a change and must be written, or the next store
        // would find the old keys again.
        Assert.True(store.Save());
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public async Task Many_threads_can_set_and_save_at_once()
    {
        var store = Open();
        // Each worker sets an int and a string per round, so 8 workers with 500 rounds leave 8 *
        // 500 * 2 = 8000 keys.
        const int threads = 8, each = 500;
        // tasks rather than threads so a failure inside one is reported, not a crashed test run
        var workers = Enumerable.Range(0, threads).Select(t => Task.Factory.StartNew(() =>
        {
            for (var i = 0; i < each; i++)
            {
                store.SetInt($"t{t}/i{i}", i);
                store.SetString($"t{t}/s{i}", $"v{i}");
                if (i % 100 == 0) store.Save();
                // The keys carry the worker's own number, so no other worker touches them and the
                // value just set must come back at once.
                Assert.Equal(i, store.GetInt($"t{t}/i{i}", -1));
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(workers);

        Assert.Equal(threads * each * 2, store.Count);
        Assert.True(store.Save());
        Assert.Empty(_log.Lines);
        var back = Open();
        Assert.Equal(threads * each * 2, back.Count);
        // The last string of the last worker, as both counts start at 0.
        Assert.Equal("v499", back.GetString("t7/s499"));
    }

    [Fact]
    public void The_frame_loop_writes_nothing_until_the_game_quits()
    {
        using var host = new HeadlessHost(dataDir: _dir.Path);
        var path = host.Scene.Prefs.FilePath!;
        host.Scene.Prefs.SetInt("level", 9);
        host.Step(30);
        Assert.False(File.Exists(path));

        // The test never calls Save, so level 9 can reach the file only through Quit.
        host.Quit();

        Assert.Equal(9, new PreferenceStore(path).GetInt("level"));
    }

    [Fact]
    public void A_host_that_ends_lets_saves_and_files_on_workers_finish_before_its_folder_goes()
    {
        var host = new HeadlessHost();
        var dir = host.DataDir;
        // Two million characters make the write long enough that it is likely to be still under
        // way when the host is disposed.
        host.Scene.Prefs.SetString("board", new string('4', 2_000_000));
        host.Scene.Prefs.SaveSoon();
        var capture = Task.Run(() =>
        {
            // The pause puts this write after the start of Dispose. If Dispose did not wait for
            // it, the folder could already be gone.
            Thread.Sleep(300);
            File.WriteAllText(Path.Combine(dir, "capture.png"), "late");
        });
        // Handing the task to the scene is what lets the host know of it and wait for it.
        host.Scene.TrackBackgroundWork(capture);

        host.Dispose();

        // before, the late writes made the folder again or kept it from being removed
        Assert.True(capture.IsCompletedSuccessfully);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_background_file_that_failed_does_not_stop_the_host_from_ending()
    {
        var host = new HeadlessHost();
        var dir = host.DataDir;
        // The task has failed before the host ends, so Dispose meets the exception when it waits
        // for the tracked work.
        host.Scene.TrackBackgroundWork(Task.FromException(new IOException("disk gone")));

        // An exception escaping here would fail the test; the folder must be removed as well.
        host.Dispose();

        Assert.False(Directory.Exists(dir));
    }
}
