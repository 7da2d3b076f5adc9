using System.Globalization;
using System.Text;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;
using IOPath = System.IO.Path;

namespace Trailgrit.Platform.Storage;

/// <summary>
/// The player's save: ints, floats and texts under case-sensitive keys. Everything lives in memory,
/// so a read is a dictionary look-up and a write is seen by the very next read; the changes of a frame
/// go to the SQLite file in one transaction when the runtime calls <see cref="CommitFrame"/>.
/// </summary>
/// <remarks>
/// Trouble with the file never stops the game and never throws: a damaged file is moved aside and a
/// fresh save begins; a save that cannot be written keeps the session in memory, says so in one log
/// line, and leaves what is on disk alone. One running copy of the game owns a save: the store holds
/// an exclusive lock beside it from <see cref="Open"/> to <see cref="Dispose"/>, and a store opened on
/// a save another copy owns touches nothing and reports <see cref="IsOwnedElsewhere"/>. The owner notes in
/// that lock file which write-ahead log is the save's own, so that a log copied in from another save is
/// moved aside rather than replayed into this one. Main thread only.
/// </remarks>
public sealed class SaveStore : IDisposable
{
    public const string PathEnvironmentVariable = "TRAILGRIT_SAVE";

    private readonly Dictionary<string, SaveEntry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changedKeys = new(StringComparer.Ordinal);
    private readonly Log _log;

    // Null while the session runs on memory only: nothing is written and nothing more is logged.
    private SaveFile? _file;
    private SaveLock? _lock;

    /// <summary>The full path of the save file, whether or not it could be opened.</summary>
    public string Path { get; }

    /// <summary>
    /// Where the save lives: the <c>--save</c> path when one was given, else <c>TRAILGRIT_SAVE</c> when set,
    /// else <c>trailgrit/save.db</c> under <c>XDG_DATA_HOME</c> when that is an absolute path,
    /// else under <c>$HOME/.local/share</c> (the user's profile folder standing in for an unset HOME).
    /// Empty values count as not set.
    /// </summary>
    public static string ResolvePath(string? commandLinePath, Func<string, string?> getEnvironmentVariable)
    {
        if (!string.IsNullOrEmpty(commandLinePath))
            return commandLinePath;
        var fromEnvironment = getEnvironmentVariable(PathEnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var dataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !IOPath.IsPathFullyQualified(dataHome))
        {
            var home = getEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = IOPath.Combine(home, ".local", "share");
        }
        return IOPath.Combine(dataHome, "trailgrit", "save.db");
    }

    /// <summary>
    /// Opens the save at <paramref name="path"/>, creating its folder and file as needed, and holds it
    /// against other copies of the game until disposed. Always returns a working store; what went wrong
    /// on the way, if anything, is one line in <paramref name="log"/>.
    /// </summary>
    public static SaveStore Open(string path, Log log)
    {
        var store = new SaveStore(path, log);
        store.Load();
        return store;
    }

    /// <summary>
    /// Prints the save at <paramref name="path"/> as <see cref="Dump(TextWriter)"/> does, without taking
    /// its lock and without changing a byte, so it works beside a running game and on a damaged file alike.
    /// A log beside it that is not its own is left out, as the game would move it aside. An absent save
    /// prints nothing. False, with the reason, when the file is damaged or cannot be read.
    /// </summary>
    public static bool TryDumpFile(string path, TextWriter output, out string problem)
    {
        var full = FullPath(path);
        var reading = SaveFile.Read(full, withLog: !HasForeignLog(full, SaveLock.ReadRecordBeside(full)));
        switch (reading.State)
        {
            case SaveFileState.Damaged:
                problem = $"save {full} is damaged or not a Trailgrit save ({reading.Problem})";
                return false;
            case SaveFileState.Unreadable:
                problem = $"save {full} cannot be read ({reading.Problem})";
                return false;
        }
        var entries = reading.Entries.ToList();
        entries.Sort(ByKey);
        Dump(entries, output);
        problem = "";
        return true;
    }

    /// <summary>True while the session's changes go to the file; false once the store keeps them in memory only, having said why in the log.</summary>
    public bool WritesToDisk => _file is not null;

    /// <summary>True when another running copy of the game owns this save: this store left it alone and keeps this session in memory.</summary>
    public bool IsOwnedElsewhere { get; private set; }

    /// <summary>The int under <paramref name="key"/>; 0 when the key is absent or was last written as a float or a text.</summary>
    public int GetInt(string key) =>
        Find(key, SaveValueType.Int) is { } entry ? entry.IntValue : 0;

    /// <summary>The float under <paramref name="key"/>; 0f when the key is absent or was last written as an int or a text.</summary>
    public float GetFloat(string key) =>
        Find(key, SaveValueType.Float) is { } entry ? entry.FloatValue : 0f;

    /// <summary>The text under <paramref name="key"/>; "" when the key is absent or was last written as an int or a float.</summary>
    public string GetString(string key) =>
        Find(key, SaveValueType.String) is { } entry ? entry.StringValue : "";

    /// <summary>Stores an int under <paramref name="key"/>, replacing whatever value and type it had.</summary>
    public void SetInt(string key, int value) => Set(SaveEntry.OfInt(Checked(key), value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing whatever value and type it had. Every float, NaN and -0 included, reads back bit for bit.</summary>
    public void SetFloat(string key, float value) => Set(SaveEntry.OfFloat(Checked(key), value));

    /// <summary>Stores a text under <paramref name="key"/>, replacing whatever value and type it had.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(SaveEntry.OfString(Checked(key), value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type, even 0 or "".</summary>
    public bool HasKey(string key) => _entries.ContainsKey(Checked(key));

    /// <summary>Removes <paramref name="key"/>; afterwards it reads as absent. Deleting an absent key does nothing.</summary>
    public void DeleteKey(string key)
    {
        if (_entries.Remove(Checked(key)))
            _changedKeys.Add(key);
    }

    /// <summary>
    /// Writes this frame's changes to the file in one transaction; once it returns they survive the
    /// process being killed. The runtime calls it at the end of every frame; a frame without changes costs nothing.
    /// </summary>
    public void CommitFrame()
    {
        if (_changedKeys.Count == 0)
            return;
        if (_file is not null)
        {
            if (_file.TryWrite(_changedKeys, _entries, out var failure))
                NoteLog();
            else
                RunOnMemory($"save {Path} could not be written ({failure}); keeping this session's changes in memory only");
        }
        _changedKeys.Clear();
    }

    /// <summary>Every entry, sorted by key in ordinal order.</summary>
    public IReadOnlyList<SaveEntry> Entries()
    {
        var entries = _entries.Values.ToList();
        entries.Sort(ByKey);
        return entries;
    }

    /// <summary>
    /// Prints every entry as <c>key&lt;TAB&gt;int|float|string&lt;TAB&gt;value</c>, one per line, sorted
    /// by key. Floats are printed in their shortest round-trip form in the invariant culture. Backslash,
    /// tab, carriage return and line feed in keys and texts are printed as \\, \t, \r and \n so that
    /// every entry stays on its own line.
    /// </summary>
    public void Dump(TextWriter output) => Dump(Entries(), output);

    /// <summary>Commits what the current frame changed, closes the file and gives the save up to the next copy of the game.</summary>
    public void Dispose()
    {
        CommitFrame();
        _file?.Dispose();
        _file = null;
        _lock?.Dispose();
        _lock = null;
    }

    private SaveStore(string path, Log log)
    {
        _log = log;
        Path = FullPath(path);
    }

    private void Load()
    {
        if (!TryCreateFolder(out var folderFailure))
        {
            _log.Write($"save {Path} has no usable folder ({folderFailure}); this session is kept in memory only");
            return;
        }

        // A FIFO would hang the game on opening and a device would never end; neither can be ours.
        if (RegularFile.ProblemOpening(Path) is { } notAFile)
        {
            _log.Write($"save {Path} cannot be read ({notAFile}); leaving it untouched and keeping this session in memory only");
            return;
        }

        switch (SaveLock.TryTake(Path, out _lock, out var lockProblem))
        {
            case SaveLockOutcome.HeldElsewhere:
                IsOwnedElsewhere = true;
                _log.Write($"save {Path} is in use by another copy of the game; this copy leaves it alone");
                return;
            case SaveLockOutcome.Unavailable:
                // Without the lock this copy may not write or move the save, but it may still play from it.
                var unlocked = SaveFile.Read(Path);
                foreach (var entry in unlocked.Entries)
                    _entries[entry.Key] = entry;
                _log.Write(CannotBeWritten(lockProblem, unlocked));
                return;
        }

        if (!PutForeignLogAside())
            return;

        // Read under the lock: no other copy of the game can change the file between this reading and
        // what is done about it. Another program still could (a save copied in just then), so the move
        // aside checks that the file is still the one that was read.
        var before = SaveFile.Fingerprint(Path);
        var reading = SaveFile.Read(Path);
        switch (reading.State)
        {
            case SaveFileState.Unreadable:
                _log.Write($"save {Path} cannot be read ({reading.Problem}); leaving it untouched and keeping this session in memory only");
                return;
            case SaveFileState.Damaged:
                if (SaveFile.Fingerprint(Path) != before)
                {
                    _log.Write($"save {Path} changed while it was being checked; leaving it untouched and keeping this session in memory only");
                    return;
                }
                if (!SaveFile.TryMoveAside(Path, DateTime.UtcNow, out var movedTo, out var moveFailure))
                {
                    _log.Write($"save {Path} is damaged or not a Trailgrit save ({reading.Problem}) and cannot be moved aside ({moveFailure}); "
                        + "leaving it untouched and keeping this session in memory only");
                    return;
                }
                _log.Write($"save {Path} is damaged or not a Trailgrit save ({reading.Problem}); moved it to {movedTo} and started a fresh save");
                break;
            case SaveFileState.Loaded:
                foreach (var entry in reading.Entries)
                    _entries[entry.Key] = entry;
                break;
        }

        _file = SaveFile.TryOpenForWriting(Path, createSchema: reading.State != SaveFileState.Loaded, out var writeFailure);
        if (_file is null)
            _log.Write(CannotBeWritten(writeFailure, reading));
        else
            NoteLog();
    }

    /// <summary>
    /// SQLite replays whatever log lies beside the file, and a log copied in from another save would put
    /// that save's progress over this one's. A log other than the one this save's owner last noted is moved
    /// aside before the save is read. False when it cannot be: the save has been read without it, and the
    /// session stays in memory, so that nothing is written on top of a log that is not its own.
    /// </summary>
    private bool PutForeignLogAside()
    {
        if (!HasForeignLog(Path, _lock!.RecordedLog))
            return true;
        if (SaveFile.TryMoveLogAside(Path, DateTime.UtcNow, out var movedTo, out var moveFailure))
        {
            _log.Write($"save {Path} had a log beside it that is not its own (copied from another save?); moved it to {movedTo} and kept the save as it was");
            return true;
        }
        foreach (var entry in SaveFile.Read(Path, withLog: false).Entries)
            _entries[entry.Key] = entry;
        _log.Write($"save {Path} has a log beside it that is not its own (copied from another save?) and it cannot be moved aside ({moveFailure}); "
            + "read the save without it, keeping this session in memory only");
        return false;
    }

    /// <summary>True when a log lies beside the save at <paramref name="path"/> that is not the one its owner <paramref name="recorded"/>; a save with no note trusts its log.</summary>
    private static bool HasForeignLog(string path, LogSalts? recorded) =>
        LogSalts.OfLogBeside(path) is { } salts && recorded is { } own && !salts.Continues(own);

    /// <summary>Notes the salts of the save's log in the lock file, so that the next start tells this log from one copied in.</summary>
    private void NoteLog()
    {
        if (LogSalts.OfLogBeside(Path) is { } salts)
            _lock?.RecordLog(salts);
    }

    private string CannotBeWritten(string failure, SaveFileReading reading) => reading.FromPrivateCopy
        ? $"save {Path} cannot be written ({failure}); read it and its log from a private copy, keeping this session's changes in memory only, the file stays as it is"
        : $"save {Path} cannot be written ({failure}); keeping this session's changes in memory only, the file stays as it is";

    private bool TryCreateFolder(out string failure)
    {
        try
        {
            var folder = IOPath.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            failure = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    private void RunOnMemory(string reason)
    {
        _log.Write(reason);
        _file?.Dispose();
        _file = null;
    }

    private static int ByKey(SaveEntry a, SaveEntry b) => string.CompareOrdinal(a.Key, b.Key);

    private static void Dump(IEnumerable<SaveEntry> sortedEntries, TextWriter output)
    {
        foreach (var entry in sortedEntries)
            output.WriteLine($"{Escape(entry.Key)}\t{TypeName(entry.Type)}\t{FormatValue(entry)}");
    }

    private SaveEntry? Find(string key, SaveValueType type) =>
        _entries.TryGetValue(Checked(key), out var entry) && entry.Type == type ? entry : null;

    private void Set(SaveEntry entry)
    {
        // Games write the same value every frame all the time; only a real change costs a row in the next commit.
        if (_entries.TryGetValue(entry.Key, out var current) && current.HoldsSameValueAs(entry))
            return;
        _entries[entry.Key] = entry;
        _changedKeys.Add(entry.Key);
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private static string FullPath(string path)
    {
        try
        {
            return IOPath.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return path;
        }
    }

    private static string TypeName(SaveValueType type) => type switch
    {
        SaveValueType.Int => "int",
        SaveValueType.Float => "float",
        _ => "string",
    };

    private static string FormatValue(SaveEntry entry) => entry.Type switch
    {
        SaveValueType.Int => entry.IntValue.ToString(CultureInfo.InvariantCulture),
        SaveValueType.Float => entry.FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => Escape(entry.StringValue),
    };

    private static string Escape(string text)
    {
        if (text.AsSpan().IndexOfAny("\\\t\r\n") < 0)
            return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            escaped.Append(c switch
            {
                '\\' => @"\\",
                '\t' => @"\t",
                '\r' => @"\r",
                '\n' => @"\n",
                _ => c.ToString(),
            });
        }
        return escaped.ToString();
    }
}
