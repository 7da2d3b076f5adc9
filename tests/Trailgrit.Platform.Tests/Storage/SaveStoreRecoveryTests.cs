/*
 * Opens saves that are damaged, foreign, read-only, blocked or on a full disk, and checks both the
 * running game and the files left behind. MakeBadFile prepares the damage, Snapshot and Listing
 * record the folder before the store opens, and the same record is compared afterwards. A bad
 * database is moved aside and replaced by a fresh one, while a path or disk that cannot be written
 * leads to play in memory. Either way the log gets one line. Raw SQLite connections are used to
 * make or inspect files behind the store's back.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Platform.Tests.Storage;

/// <summary>Saves that are damaged, foreign or unwritable: the game must go on and what is on disk must not be lost.</summary>
public sealed partial class SaveStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by the stores that a test opens with it, so Assert.Single counts the lines of all
    /// those openings together. Reopening with a separate log keeps the earlier line out of the
    /// count.
    /// </summary>
    private readonly Log _log = Log.InMemory();

    private string SavePath => _folder.File("save.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name must have a case in MakeBadFile, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> BadFiles =>
    [
        "random bytes", "foreign database", "foreign database with its log", "save with a clobbered page", "save of an unknown schema",
        "NULL key", "NULL type", "BLOB key", "table without its constraints", "save with a trigger",
    ];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_whole_with_one_log_line_and_a_fresh_save_starts(string kind)
    {
        MakeBadFile(kind);
        // Has to be taken before the store opens, since opening moves these files away.
        var original = Snapshot("save.db");
        var before = DateTime.UtcNow.AddSeconds(-1);

        using (var store = SaveStore.Open(SavePath, _log))
        {
            Assert.Empty(store.Entries());
            // No CommitFrame follows, so the value read back further down also shows that closing
            // the store writes what is pending.
            store.SetString("fresh", "start");
        }

        var line = Assert.Single(_log.Lines);
        Assert.Contains("damaged", line);
        Assert.Contains(Problem(kind), line);
        // The pattern ends right after the time stamp, so a companion moved along with the save,
        // such as its -wal, is not counted as a second damaged file.
        var moved = Assert.Single(Directory.GetFiles(_folder.Path), f => DamagedName().IsMatch(System.IO.Path.GetFileName(f)));
        var stamp = DateTime.ParseExact(DamagedName().Match(System.IO.Path.GetFileName(moved)).Groups[1].Value, "yyyyMMdd'T'HHmmss'Z'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // The stamp holds whole seconds, so it can read up to a second earlier than the move
        // itself. The lower limit, two seconds before the test's start time, leaves room for that.
        Assert.InRange(stamp, before.AddSeconds(-1), DateTime.UtcNow);
        Assert.Contains(moved, line);
        foreach (var (suffix, bytes) in original)
            Assert.Equal(bytes, File.ReadAllBytes(moved + suffix));
        // Nothing else was touched: the fresh save, its lock and the damaged file with its companions. A
        // -shm is left out: it is SQLite's index of a -wal, which any reader of the -wal builds afresh.
        Assert.Equal(
            new[] { SavePath, SavePath + ".lock" }.Concat(original.Keys.Select(suffix => moved + suffix)).Order(),
            Directory.GetFiles(_folder.Path).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal)).Order());

        using (var store = SaveStore.Open(SavePath, _log))
            Assert.Equal("start", store.GetString("fresh"));
        // Still the one line from the first opening: the fresh save must load without a complaint.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void An_empty_file_is_taken_as_a_new_save_without_a_word()
    {
        File.WriteAllBytes(SavePath, []);

        using (var store = SaveStore.Open(SavePath, _log))
            store.SetInt("laps", 3);
        using (var store = SaveStore.Open(SavePath, _log))
            Assert.Equal(3, store.GetInt("laps"));

        Assert.Empty(_log.Lines);
        Assert.Equal([SavePath, SavePath + ".lock"], Directory.GetFiles(_folder.Path).Order());
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Something_other_than_a_file_at_the_save_path_is_left_alone_and_the_game_plays_on_in_memory_with_one_log_line(string kind, string problem)
    {
        NonRegularFiles.Make(SavePath, kind);
        // Names, attributes and link targets are compared instead of contents, because reading a
        // FIFO would block and /dev/zero has no end.
        var before = Listing();

        using (var store = SaveStore.Open(SavePath, _log))
        {
            PlayFrames(store, 3);
            Assert.Equal(2, store.GetInt("frame"));
        }

        var line = Assert.Single(_log.Lines);
        // The brackets tie the reason to its place in the message, so the log must give the exact
        // wording listed for this kind.
        Assert.Contains($"({problem})", line);
        Assert.Contains("memory only", line);
        Assert.Equal(before, Listing());
    }

    [Fact]
    public void A_save_whose_folder_cannot_exist_runs_on_memory_with_one_log_line()
    {
        // A regular file stands where the save's folder would have to be, so creating the folder
        // must fail, whatever rights the test runs with.
        var notAFolder = _folder.File("not-a-folder");
        File.WriteAllText(notAFolder, "a file where the save folder should be");

        using (var store = SaveStore.Open(System.IO.Path.Combine(notAFolder, "save.db"), _log))
        {
            PlayFrames(store, 10);
            Assert.Equal(9, store.GetInt("frame"));
        }

        Assert.Contains("memory", Assert.Single(_log.Lines));
        Assert.Equal("a file where the save folder should be", File.ReadAllText(notAFolder));
    }

    [ReadOnlyStorageTheory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_read_only_save_is_loaded_played_on_in_memory_with_one_log_line_and_left_as_it_was(string readOnlyPart)
    {
        // Uses the shared log on purpose: a line written during this ordinary session would break
        // the single-line check at the end.
        using (var store = SaveStore.Open(SavePath, _log))
        {
            store.SetInt("trophies", 4);
            store.SetString("jeep", "red");
        }
        var onDisk = Snapshot("save.db");
        // The clean close has left no -wal or -journal, so comparing the one file later covers the
        // whole save.
        Assert.Equal([""], onDisk.Keys);
        // A read-only file refuses writes to the save itself, while a read-only folder stops new
        // files, such as SQLite's companions, from being created beside it.
        var readOnly = readOnlyPart == "file" ? SavePath : _folder.Path;

        ReadOnlyStorage.Apply(readOnly);
        try
        {
            // Declared inside the try, so the store closes before the finally lifts the
            // protection. Its closing write is thus also tried against read-only storage.
            using var store = SaveStore.Open(SavePath, _log);
            Assert.Equal(4, store.GetInt("trophies"));
            Assert.Equal("red", store.GetString("jeep"));
            store.SetInt("trophies", 5);
            PlayFrames(store, 10);
            Assert.Equal(5, store.GetInt("trophies"));
            Assert.Equal(9, store.GetInt("frame"));
        }
        finally
        {
            // Must run even when a check fails, or the temporary folder could not be cleaned up.
            ReadOnlyStorage.Remove(readOnly);
        }

        Assert.Contains("cannot be written", Assert.Single(_log.Lines));
        Assert.Equal(onDisk[""], File.ReadAllBytes(SavePath));
        var reopenLog = Log.InMemory();
        using (var store = SaveStore.Open(SavePath, reopenLog))
        {
            // The 5 and the frames existed only in memory, so the save still holds 4 and has no
            // frame key.
            Assert.Equal(4, store.GetInt("trophies"));
            Assert.False(store.HasKey("frame"));
        }
        Assert.Empty(reopenLog.Lines);
    }

    [SmallDiskFact]
    public void A_disk_that_fills_up_mid_session_keeps_the_game_on_memory_with_one_log_line_and_keeps_earlier_frames()
    {
        using var disk = SmallDisk.Mount(_folder.File("disk"), 1024);
        var savePath = System.IO.Path.Combine(disk.Path, "save.db");
        var filler = System.IO.Path.Combine(disk.Path, "filler");

        using (var store = SaveStore.Open(savePath, _log))
        {
            store.SetString("before", "the disk filled");
            // Committed while there is still room, so this value must survive whatever happens to
            // later frames.
            store.CommitFrame();
            Assert.Empty(_log.Lines);

            FillUp(filler);
            for (var frame = 0; frame < 10; frame++)
            {
                // Each frame adds 64 KiB, 640 KiB in all, to a disk that has just been filled.
                store.SetString($"big.{frame}", new string('x', 64 * 1024));
                store.SetInt("frame", frame);
                store.CommitFrame();
            }

            // Ten frames fail to reach the disk, but only the first failure may be logged.
            Assert.Contains("could not be written", Assert.Single(_log.Lines));
            Assert.Equal(9, store.GetInt("frame"));
            Assert.Equal(64 * 1024, store.GetString("big.9").Length);
        }
        Assert.Single(_log.Lines);

        // Makes room again, so that the reopened save is judged by its contents and not by the
        // full disk.
        File.Delete(filler);
        var reopenLog = Log.InMemory();
        using (var store = SaveStore.Open(savePath, reopenLog))
        {
            Assert.Equal("the disk filled", store.GetString("before"));
            // The first frame after the disk filled up must be missing altogether, not half
            // written.
            Assert.False(store.HasKey("big.0"));
        }
        Assert.Empty(reopenLog.Lines);
        Assert.Equal("ok", IntegrityCheck(savePath));
    }

    /// <summary>
    /// Frames count from 0, so "frame" ends at count - 1: 2 after three frames and 9 after ten.
    /// Each frame also adds a key of its own and is committed separately, which gives a store that
    /// cannot write several chances to log more than once.
    /// </summary>
    private static void PlayFrames(SaveStore store, int count)
    {
        for (var frame = 0; frame < count; frame++)
        {
            store.SetInt("frame", frame);
            store.SetFloat($"split.{frame}", frame * 1.5f);
            store.CommitFrame();
        }
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    [InlineData("-journal")]
    public void A_FIFO_in_place_of_a_companion_is_left_alone_and_the_game_plays_on_in_memory_with_one_log_line(string suffix)
    {
        // The store is closed before the FIFO is made. A companion left open or on disk would
        // already occupy the name that mkfifo needs.
        using (var store = SaveStore.Open(SavePath, _log))
            store.SetInt("TotalGoldCoins", 5000);
        NonRegularFiles.Make(SavePath + suffix, "FIFO");
        var before = Listing();

        using (var store = SaveStore.Open(SavePath, _log))
        {
            // The save file itself is sound here. An unusable companion alone is enough to send
            // the session to memory.
            PlayFrames(store, 3);
            Assert.Equal(2, store.GetInt("frame"));
        }

        var line = Assert.Single(_log.Lines);
        Assert.Contains($"its {suffix} companion cannot be used: it is not a regular file", line);
        Assert.Contains("memory only", line);
        Assert.Equal(before, Listing());
    }

    /// <summary>Every name in the folder with what it is, links and FIFOs included.</summary>
    private string[] Listing() =>
        Directory.GetFileSystemEntries(_folder.Path).Order()
            .Select(p => $"{System.IO.Path.GetFileName(p)} {File.GetAttributes(p)} {new FileInfo(p).LinkTarget}").ToArray();

    /// <summary>
    /// The five layout kinds are valid SQLite files with the right name and version, so they share
    /// one message. The schema case must quote the 99 that MakeBadFile writes.
    /// </summary>
    private static string Problem(string kind) => kind switch
    {
        "NULL key" or "NULL type" or "BLOB key" or "table without its constraints" or "save with a trigger" => "not laid out the way this build writes them",
        "save of an unknown schema" => "schema version 99",
        _ => "",
    };

    /// <summary>
    /// Leaves the chosen kind of bad save at SavePath, with every store, stream and connection
    /// closed again. Anything still open could change the files after Snapshot has read them.
    /// </summary>
    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "NULL key":
                // SQLite accepts NULL in a primary key that is not an INTEGER one unless the
                // column is declared NOT NULL, so this row goes in.
                MakeLookAlike("INSERT INTO entries VALUES (NULL, 1, 5)");
                break;
            case "NULL type":
                MakeLookAlike("INSERT INTO entries VALUES ('TotalGoldCoins', NULL, 5)");
                break;
            case "BLOB key":
                // A TEXT column does not convert a BLOB, so the key stays raw bytes.
                MakeLookAlike("INSERT INTO entries VALUES (x'00ff', 1, 5)");
                break;
            case "table without its constraints":
                // The row itself is well formed. Only the table's definition gives the file away,
                // so checking rows is not enough.
                MakeLookAlike("INSERT INTO entries VALUES ('TotalGoldCoins', 1, 5)");
                break;
            case "save with a trigger":
                // Starts from a genuine save, so its table is in order and the trigger is the only
                // thing wrong. Left in place, it would empty the table after each insert.
                using (var store = SaveStore.Open(SavePath, Log.InMemory()))
                    store.SetInt("TotalGoldCoins", 5000);
                using (var connection = OpenRaw(SavePath))
                    Execute(connection, "CREATE TRIGGER wipe AFTER INSERT ON entries BEGIN DELETE FROM entries; END");
                break;
            case "random bytes":
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "foreign database":
                using (var connection = OpenRaw(SavePath))
                    Execute(connection, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('pat', 10)");
                break;
            case "foreign database with its log":
                // Copied while the other program still has it open, as a crash would leave it: rows only in the -wal.
                var elsewhere = _folder.File("elsewhere.db");
                using (var connection = OpenRaw(elsewhere))
                {
                    // With automatic checkpoints off, SQLite does not move the rows from the -wal
                    // into the main file while the connection is open.
                    Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE scores (name TEXT); INSERT INTO scores VALUES ('pat')");
                    // Both copies are made before the connection closes, because closing the last
                    // one normally checkpoints the -wal and deletes it.
                    File.Copy(elsewhere, SavePath);
                    File.Copy(elsewhere + "-wal", SavePath + "-wal");
                }
                // The test compares the full folder listing, so the source database must not
                // remain in it.
                File.Delete(elsewhere);
                break;
            case "save with a clobbered page":
                using (var store = SaveStore.Open(SavePath, Log.InMemory()))
                {
                    // 500 values of 200 characters come to about 100,000 bytes, so the offset
                    // overwritten below lies well inside the file.
                    for (var i = 0; i < 500; i++)
                        store.SetString($"ghost.{i}", new string('g', 200));
                }
                using (var file = new FileStream(SavePath, FileMode.Open, FileAccess.Write))
                {
                    // Overwrites bytes 12288 to 16383. The header at the start stays intact, so
                    // the file still passes for a SQLite database and the damage has to be found
                    // further in.
                    file.Position = 4096 * 3;
                    file.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                break;
            case "save of an unknown schema":
                // Opening and closing creates a valid empty save, which then needs nothing but its
                // version changed.
                SaveStore.Open(SavePath, Log.InMemory()).Dispose();
                using (var connection = OpenRaw(SavePath))
                    Execute(connection, "PRAGMA user_version = 99");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// A table with our name, columns, primary key and header that a column-name check would take for
    /// ours, but without the NOT NULLs, STRICT and CHECK that keep every row readable.
    /// </summary>
    private void MakeLookAlike(string insert)
    {
        using var connection = OpenRaw(SavePath);
        Execute(connection, "CREATE TABLE entries (key TEXT PRIMARY KEY, type INTEGER, value ANY)");
        Execute(connection, $"PRAGMA application_id = {0x54475356}; PRAGMA user_version = 1");
        Execute(connection, insert);
    }

    /// <summary>The bytes of a file and of each SQLite companion it has, by suffix ("" for the file itself).</summary>
    private Dictionary<string, byte[]> Snapshot(string name)
    {
        var files = new Dictionary<string, byte[]>();
        // A companion that does not exist gets no entry, so the keys also tell which files must
        // turn up beside the moved save.
        foreach (var suffix in new[] { "", "-wal", "-journal" })
        {
            var path = _folder.File(name + suffix);
            if (File.Exists(path))
                files[suffix] = File.ReadAllBytes(path);
        }
        return files;
    }

    private static void FillUp(string path)
    {
        var chunk = new byte[16 * 1024];
        try
        {
            // A buffer size of 1 switches off FileStream's own buffering, so each chunk goes to
            // the disk and the error appears in the loop. The endless loop ends only through that
            // IOException.
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            while (true)
                file.Write(chunk);
        }
        catch (IOException)
        {
            // Full, which is the point.
        }
    }

    /// <summary>
    /// SQLite answers with the single row "ok" for a sound database and with descriptions of the
    /// faults otherwise, so the first value is enough.
    /// </summary>
    private static string? IntegrityCheck(string path)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Pooling is off because a pooled connection keeps the file open after Dispose, which would
    /// leave locks or companions behind for the next step. The caller owns the connection and must
    /// dispose it.
    /// </summary>
    private static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Accepts several statements separated by semicolons and runs them in order, which the callers
    /// rely on.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Group 1 is the time stamp that the test parses as UTC. No trailing number is allowed, as
    /// each test starts in a folder without earlier damaged copies.
    /// </summary>
    [GeneratedRegex(@"^save\.db\.damaged-(\d{8}T\d{6}Z)$")]
    private static partial Regex DamagedName();
}
