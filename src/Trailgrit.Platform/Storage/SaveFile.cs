using System.Globalization;
using Microsoft.Data.Sqlite;
using Trailgrit.Platform.Os;

namespace Trailgrit.Platform.Storage;

/// <summary>
/// The SQLite side of the save store: telling our save files from anything else, reading one,
/// moving a bad one out of the way, and writing one frame's changes per transaction.
/// Failures come back as plain text for the store to log; deciding what to do about them is the store's job.
/// </summary>
internal sealed class SaveFile : IDisposable
{
    /// <summary>"TGSV" in the header, so a Trailgrit save is recognisable among all other SQLite files.</summary>
    internal const int ApplicationId = 0x54475356;

    /// <summary>Bumped whenever the table changes; a save with another number is not one this build understands.</summary>
    internal const int SchemaVersion = 1;

    // Floats are kept as their 32-bit pattern in an integer: a REAL column folds -0.0 into 0 and a NaN
    // cannot even be bound, while the bit pattern brings every float back exactly. STRICT and the CHECK keep a stray write
    // from some other tool from smuggling in a value this store could not read back.
    private const string CreateTableSql = """
        CREATE TABLE entries (
            key TEXT NOT NULL PRIMARY KEY COLLATE BINARY,
            type INTEGER NOT NULL,
            value ANY NOT NULL,
            CHECK ((type IN (1, 2) AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647)
                OR (type = 3 AND typeof(value) = 'text'))
        ) STRICT, WITHOUT ROWID
        """;

    // SQLite's companions of a database file; left behind beside a fresh save, a stale one would be replayed into it.
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;

    /// <summary>
    /// Reads what is at <paramref name="path"/> without changing it: a foreign or damaged file must reach
    /// the damaged-file folder exactly as we found it. Its log is read with it unless <paramref name="withLog"/> is false.
    /// </summary>
    public static SaveFileReading Read(string path, bool withLog = true)
    {
        // SQLite opens the companions too, and a FIFO there would hang it just the same.
        foreach (var suffix in CompanionSuffixes)
        {
            if (RegularFile.ProblemOpening(path + suffix) is { } notAFile)
                return new SaveFileReading(SaveFileState.Unreadable, [], $"its {suffix} companion cannot be used: {notAFile}");
        }
        switch (RegularFile.KindOf(path))
        {
            case PathKind.Missing:
                return new SaveFileReading(SaveFileState.Missing, [], "");
            case PathKind.Directory:
                return new SaveFileReading(SaveFileState.Unreadable, [], "it is a folder, not a file");
            case PathKind.Other:
                return new SaveFileReading(SaveFileState.Unreadable, [], "it is not a regular file");
        }
        // Without a log beside it the file is the whole save, and reading it as immutable needs no -shm
        // and creates nothing beside it (a plain read-only open would leave a -wal and a -shm behind). With
        // a log (the game running, or killed mid-session) the log holds frames the file does not have yet.
        var immutable = ConnectionString(ImmutableUri(path), SqliteOpenMode.ReadOnly);
        if (!withLog || !File.Exists(path + "-wal"))
            return Checked(immutable);
        var direct = Checked(ConnectionString(path, SqliteOpenMode.ReadOnly));
        if (direct.State != SaveFileState.Unreadable)
            return direct;
        // A save in WAL mode needs its -shm file even for reading, and a folder that takes no new files
        // cannot get one. A copy of the file and its log in a folder of our own reads them whole; failing
        // that, the file alone, as immutable, is still better than starting the player from nothing.
        if (ReadPrivateCopy(path) is { } copied)
            return copied;
        var fileAlone = Checked(immutable);
        return fileAlone.State == SaveFileState.Unreadable ? direct : fileAlone;
    }

    /// <summary>
    /// What tells one file at <paramref name="path"/> from another put there later: its size, its last
    /// write and its creation (a file renamed over it is a new file, with a creation of its own).
    /// </summary>
    public static (long Length, DateTime Written, DateTime Created) Fingerprint(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (file.Length, file.LastWriteTimeUtc, file.CreationTimeUtc) : (-1, default, default);
    }

    /// <summary>
    /// Renames the file at <paramref name="path"/>, and its -wal, -shm and -journal, to
    /// <c>NAME.damaged-yyyyMMddTHHmmssZ</c> in the same folder. The companions keep their suffix after the
    /// new name, so SQLite still pairs them up when someone opens the damaged copy to see what happened.
    /// </summary>
    public static bool TryMoveAside(string path, DateTime utcNow, out string movedTo, out string failure)
    {
        movedTo = path + DamagedSuffix(utcNow, candidate => !File.Exists(path + candidate));
        try
        {
            File.Move(path, movedTo);
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, movedTo + suffix);
            }
            failure = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Renames the log beside the file at <paramref name="path"/>, <c>NAME-wal</c>, and its index
    /// <c>NAME-shm</c>, to <c>NAME-wal.damaged-yyyyMMddTHHmmssZ</c> and <c>NAME-shm.damaged-…</c>, leaving
    /// the file itself where it is: a log copied in from another save, kept for whoever wants to see it.
    /// </summary>
    public static bool TryMoveLogAside(string path, DateTime utcNow, out string movedTo, out string failure)
    {
        var suffix = DamagedSuffix(utcNow, candidate => !File.Exists($"{path}-wal{candidate}") && !File.Exists($"{path}-shm{candidate}"));
        movedTo = $"{path}-wal{suffix}";
        try
        {
            File.Move(path + "-wal", movedTo);
            if (File.Exists(path + "-shm"))
                File.Move(path + "-shm", $"{path}-shm{suffix}");
            failure = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Opens the save for the session's writes, creating the file and its table when
    /// <paramref name="createSchema"/> is set. Returns null with the reason when the file cannot be written.
    /// </summary>
    public static SaveFile? TryOpenForWriting(string path, bool createSchema, out string failure)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
            connection.Open();
            var journalMode = Scalar(connection, null, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                connection.Dispose();
                failure = $"it cannot use a write-ahead log (journal mode stays {journalMode})";
                return null;
            }
            // A commit in WAL mode is in the operating system's hands once write() returns, and a killed
            // process does not take the kernel's page cache with it, so NORMAL already keeps every finished
            // frame through a crash or a kill. FULL would add an fsync to every frame, a stall measured in
            // milliseconds, to guard against power loss, which at worst costs the last frames, never the file.
            Execute(connection, null, "PRAGMA synchronous = NORMAL");
            using (var transaction = connection.BeginTransaction())
            {
                if (createSchema)
                {
                    Execute(connection, transaction, CreateTableSql);
                    Execute(connection, transaction, $"PRAGMA application_id = {ApplicationId}");
                }
                // Rewriting the header is a real write, so a read-only file or folder shows up here at
                // open, with one log line, rather than at the end of the first frame.
                Execute(connection, transaction, $"PRAGMA user_version = {SchemaVersion}");
                transaction.Commit();
            }
            failure = "";
            return new SaveFile(connection);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the current value of every changed key, or deletes it when <paramref name="entries"/> no
    /// longer has it, all in one transaction: a frame lands whole or not at all.
    /// </summary>
    public bool TryWrite(IEnumerable<string> changedKeys, IReadOnlyDictionary<string, SaveEntry> entries, out string failure)
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            _upsert.Transaction = transaction;
            _delete.Transaction = transaction;
            foreach (var key in changedKeys)
            {
                if (entries.TryGetValue(key, out var entry))
                {
                    _upsertKey.Value = key;
                    _upsertType.Value = (long)entry.Type;
                    _upsertValue.Value = StoredValue(entry);
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            failure = "";
            return true;
        }
        catch (SqliteException e)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Folds the write-ahead log into the file and closes it, leaving no companion beside the save: a
    /// save copied while the game is closed is then the whole save, and no stale log from an earlier
    /// one can be replayed into it.
    /// </summary>
    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        try
        {
            Execute(_connection, null, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // What was committed is safe in the log either way, and the next start replays it.
        }
        try
        {
            _connection.Dispose();
        }
        catch (SqliteException)
        {
            // Closing deletes the emptied log; left behind, an empty one holds nothing to replay.
        }
    }

    private SaveFile(SqliteConnection connection)
    {
        _connection = connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO entries (key, type, value) VALUES ($key, $type, $value)";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: the value is bound as an integer or a text by what it holds.
        _upsertValue = _upsert.CreateParameter();
        _upsertValue.ParameterName = "$value";
        _upsert.Parameters.Add(_upsertValue);
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    private static SaveFileReading ReadWith(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();

        var applicationId = (long)Scalar(connection, null, "PRAGMA application_id")!;
        var version = (long)Scalar(connection, null, "PRAGMA user_version")!;
        var objects = (long)Scalar(connection, null, "SELECT count(*) FROM sqlite_schema")!;
        // An empty file, or a database nothing was ever put in, holds nothing anyone could lose.
        if (applicationId == 0 && version == 0 && objects == 0)
            return new SaveFileReading(SaveFileState.Blank, [], "");
        if (applicationId != ApplicationId)
            return Damaged($"application id {applicationId:x8} is not a Trailgrit save's");
        if (version != SchemaVersion)
            return Damaged($"schema version {version} is not the one this build writes");
        if (!HoldsOnlyOurTable(connection))
            return Damaged("its tables are not laid out the way this build writes them");
        var check = Scalar(connection, null, "PRAGMA integrity_check") as string;
        if (check != "ok")
            return Damaged($"integrity check: {check}");

        var entries = new List<SaveEntry>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT typeof(key), key, typeof(type), type, typeof(value), value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (!TryDecode(reader, out var entry))
                return Damaged(reader.GetString(0) == "text"
                    ? $"key {reader.GetString(1)} holds a value this build cannot read"
                    : $"an entry has a {reader.GetString(0)} for its key");
            entries.Add(entry);
        }
        return new SaveFileReading(SaveFileState.Loaded, entries, "");
    }

    private static SaveFileReading Damaged(string problem) => new(SaveFileState.Damaged, [], problem);

    /// <summary>Reads through one connection string: damage as damaged, any other SQLite failure as unreadable.</summary>
    private static SaveFileReading Checked(string connectionString)
    {
        try
        {
            return ReadWith(connectionString);
        }
        catch (Exception e) when (e is SqliteException damage && IsDamage(damage) || IsUnreadableValue(e))
        {
            return Damaged(e.Message);
        }
        catch (SqliteException e)
        {
            return new SaveFileReading(SaveFileState.Unreadable, [], e.Message);
        }
    }

    /// <summary>
    /// Reads a copy of the file and its log made in a fresh folder under the temp folder, where SQLite can
    /// build the log's index, and removes the copy again. Null when no copy can be made.
    /// </summary>
    private static SaveFileReading? ReadPrivateCopy(string path)
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trailgrit-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only the player may look into it: the temp folder is everyone's.
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var copy = System.IO.Path.Combine(folder, "save.db");
            File.Copy(path, copy);
            File.Copy(path + "-wal", copy + "-wal");
            return Checked(ConnectionString(copy, SqliteOpenMode.ReadOnly)) with { FromPrivateCopy = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A copy left in the temp folder holds nothing the save does not.
            }
        }
    }

    /// <summary><c>.damaged-yyyyMMddTHHmmssZ</c>, with a number after it when <paramref name="isFree"/> says the plain one is taken.</summary>
    private static string DamagedSuffix(DateTime utcNow, Func<string, bool> isFree)
    {
        var suffix = ".damaged-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var numbered = suffix;
        for (var n = 2; !isFree(numbered); n++)
            numbered = $"{suffix}-{n}";
        return numbered;
    }

    /// <summary>
    /// True when the file holds our table and nothing else, declared exactly as this build declares it:
    /// its NOT NULLs, STRICT and CHECK are what keep every row readable, and a trigger or a view of
    /// someone else's would run inside our writes.
    /// </summary>
    private static bool HoldsOnlyOurTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, name, sql FROM sqlite_schema";
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(2))
            return false;
        var ours = reader.GetString(0) == "table" && reader.GetString(1) == "entries"
            && SameStatement(reader.GetString(2), CreateTableSql);
        return ours && !reader.Read();
    }

    // SQLite keeps the text of the CREATE statement as it was given; only the spacing may differ.
    private static bool SameStatement(string a, string b) =>
        string.Join(' ', a.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        == string.Join(' ', b.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Reads one row as an entry; false for anything this build would not have written, NULLs and BLOBs included.</summary>
    private static bool TryDecode(SqliteDataReader reader, out SaveEntry entry)
    {
        entry = default;
        if (reader.GetString(0) != "text" || reader.GetString(2) != "integer")
            return false;
        var key = reader.GetString(1);
        var type = reader.GetInt64(3);
        var storage = reader.GetString(4);
        if (type == (long)SaveValueType.String && storage == "text")
        {
            entry = SaveEntry.OfString(key, reader.GetString(5));
            return true;
        }
        if (storage != "integer")
            return false;
        var number = reader.GetInt64(5);
        if (number is < int.MinValue or > int.MaxValue)
            return false;
        switch (type)
        {
            case (long)SaveValueType.Int:
                entry = SaveEntry.OfInt(key, (int)number);
                return true;
            case (long)SaveValueType.Float:
                entry = SaveEntry.OfFloat(key, BitConverter.Int32BitsToSingle((int)number));
                return true;
            default:
                return false;
        }
    }

    private static object StoredValue(SaveEntry entry) => entry.Type switch
    {
        SaveValueType.Int => (long)entry.IntValue,
        SaveValueType.Float => (long)BitConverter.SingleToInt32Bits(entry.FloatValue),
        _ => entry.StringValue,
    };

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    // What reading a value of a type other than the one asked for throws: a crafted file, never ours.
    private static bool IsUnreadableValue(Exception e) =>
        e is InvalidCastException or InvalidOperationException or FormatException or OverflowException;

    // No pooling: a pooled connection keeps the file open after Dispose, and a file has to be really
    // closed before it is moved aside. One connection lives for the whole session, so pooling saves nothing.
    // A one-second busy wait: another copy of the game holding the save must not freeze this one for long.
    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();

    private static string ImmutableUri(string path) =>
        "file://" + path.Replace("%", "%25").Replace("?", "%3f").Replace("#", "%23") + "?immutable=1";

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

internal enum SaveFileState
{
    /// <summary>No file at the path.</summary>
    Missing,

    /// <summary>An SQLite file with nothing in it, such as an empty file.</summary>
    Blank,

    /// <summary>A Trailgrit save that passed its checks; its entries are in the reading.</summary>
    Loaded,

    /// <summary>Not SQLite, someone else's SQLite, or a save that failed its checks.</summary>
    Damaged,

    /// <summary>Could not be opened at all, for permissions or I/O; nothing is known about its contents.</summary>
    Unreadable,
}

/// <summary>What reading a save found; <see cref="FromPrivateCopy"/> when it was read through a copy of the file and its log.</summary>
internal sealed record SaveFileReading(SaveFileState State, IReadOnlyList<SaveEntry> Entries, string Problem, bool FromPrivateCopy = false);
