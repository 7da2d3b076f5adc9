using System.Runtime.InteropServices;
using System.Text;
using Trailgrit.Platform.Os;

namespace Trailgrit.Platform.Storage;

/// <summary>
/// One save has one owner: the copy of the game that holds an exclusive lock on <c>NAME.lock</c> beside
/// it for its whole run. The lock is the operating system's (flock on Linux and macOS, a share lock on
/// Windows), tied to the open file, so a game that is killed or crashes drops it with its process and
/// never leaves a stale lock behind.
/// </summary>
/// <remarks>
/// The lock lives on a file of its own because the save itself is renamed when it is moved aside, and a
/// lock on it would move with it; SQLite's own locks on the save are another kind and last one
/// transaction. The lock file is never deleted: removing it while someone waits on it would let two
/// copies each lock a file of the same name. What the file holds is the owner's note of the save's
/// log (<see cref="RecordedLog"/>); the lock itself is on the open file, whatever it holds.
/// </remarks>
internal sealed class SaveLock : IDisposable
{
    private readonly FileStream _file;

    private SaveLock(FileStream file)
    {
        _file = file;
        RecordedLog = ReadRecord(file);
    }

    public static string PathFor(string savePath) => savePath + ".lock";

    /// <summary>The salts of the save's log as its last owner noted them; null when none were noted, as by builds from before the note.</summary>
    public LogSalts? RecordedLog { get; private set; }

    /// <summary>Notes <paramref name="salts"/> as those of the save's own log; nothing to do when they are already noted.</summary>
    public void RecordLog(LogSalts salts)
    {
        if (salts == RecordedLog || !_file.CanWrite)
            return;
        try
        {
            var record = Encoding.ASCII.GetBytes(salts.ToRecord());
            _file.Position = 0;
            _file.Write(record);
            _file.SetLength(record.Length);
            _file.Flush();
            RecordedLog = salts;
        }
        catch (IOException)
        {
            Forget();
        }
    }

    /// <summary>
    /// The note of the save's log in the lock file beside <paramref name="savePath"/>, read without taking
    /// the lock; null when there is none, or while a running game holds the lock, whose log is its own.
    /// </summary>
    public static LogSalts? ReadRecordBeside(string savePath)
    {
        var path = PathFor(savePath);
        if (RegularFile.KindOf(path) != PathKind.RegularFile)
            return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return ReadRecord(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Takes the lock; on anything but <see cref="SaveLockOutcome.Held"/>, <paramref name="problem"/> says why not.</summary>
    public static SaveLockOutcome TryTake(string savePath, out SaveLock? held, out string problem)
    {
        held = null;
        var path = PathFor(savePath);
        if (RegularFile.ProblemOpening(path) is { } notAFile)
        {
            problem = $"its lock {path} cannot be used: {notAFile}";
            return SaveLockOutcome.Unavailable;
        }
        try
        {
            var file = Open(path);
            if (!TryLockOnUnix(file))
            {
                file.Dispose();
                problem = "";
                return SaveLockOutcome.HeldElsewhere;
            }
            held = new SaveLock(file);
            problem = "";
            return SaveLockOutcome.Held;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = "";
            return SaveLockOutcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"its lock {path} cannot be taken: {e.Message}";
            return SaveLockOutcome.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();

    /// <summary>
    /// A note that cannot be brought up to date is dropped, so that no stale one makes the save's own log
    /// look foreign at the next start: without a note the log is trusted, as before notes were kept.
    /// Shortening a file needs no free space, so this works where the write failed on a full disk.
    /// </summary>
    private void Forget()
    {
        try
        {
            _file.SetLength(0);
            RecordedLog = null;
        }
        catch (IOException)
        {
            // Then the note stays as it was; the save's writes are failing by now too.
        }
    }

    private static LogSalts? ReadRecord(FileStream file)
    {
        try
        {
            var buffer = new byte[64];
            var length = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return LogSalts.FromRecord(Encoding.ASCII.GetString(buffer, 0, length));
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A lock file left from earlier in a folder that has since become read-only still locks when
            // opened for reading; the store will find it cannot write either way, but it will not race.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    /// <summary>
    /// Takes the flock itself as well. The runtime already takes it for FileShare.None, unless
    /// DOTNET_SYSTEM_IO_DISABLEFILELOCKING turns that off, and a switch in the environment must not let
    /// two copies of the game write one save. On the runtime's own lock this is a no-op that succeeds.
    /// </summary>
    private static bool TryLockOnUnix(FileStream file)
    {
        if (OperatingSystem.IsWindows())
            return true;
        try
        {
            return Flock((int)file.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0
                || Marshal.GetLastPInvokeError() is not (11 or 35);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
    }

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    // The runtime reports another holder as a sharing violation: EWOULDBLOCK from flock on Linux (11) and
    // macOS (35), ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 0x20 or 0x21
            : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35));
}

internal enum SaveLockOutcome
{
    /// <summary>This copy of the game owns the save until it disposes the lock.</summary>
    Held,

    /// <summary>Another running copy owns it.</summary>
    HeldElsewhere,

    /// <summary>No lock can be had here (a read-only folder, say); nobody can be writing the save through it either.</summary>
    Unavailable,
}
