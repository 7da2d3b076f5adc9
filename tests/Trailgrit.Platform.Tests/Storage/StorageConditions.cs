/*
 * Gives storage tests real failure conditions, a path that refuses writes and a disk that runs
 * full, by calling system tools through a small process runner. Both conditions depend on the
 * machine and the user's rights, so a probe tries each one out on a temporary folder and the
 * answer is kept for the rest of the process. The two test attributes read that answer in their
 * constructors and set a skip reason when the condition cannot be made. A test that applies a
 * condition must also undo it, or the path stays locked or mounted.
 */
using System.Diagnostics;

namespace Trailgrit.Platform.Tests.Storage;

/// <summary>
/// Makes a file or folder truly unwritable. The tests run as root, who writes through any permission
/// bits, so for root it sets the immutable attribute, which binds root too; anyone else gets the write bits taken away.
/// </summary>
internal static class ReadOnlyStorage
{
    /// <summary>
    /// The probe runs on the first read of Available, and its result is kept, so later attributes
    /// cost no further file or process work.
    /// </summary>
    private static readonly Lazy<bool> Works = new(Probe);

    public static bool Available => Works.Value;

    /// <summary>
    /// Pair this with Remove before the path is cleaned up: a file with the immutable attribute
    /// cannot be deleted, even by root.
    /// </summary>
    public static void Apply(string path)
    {
        if (Environment.IsPrivilegedProcess)
            Shell.Run("chattr", "+i", path);
        else if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("read-only storage is only simulated on Unix");
        else
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }

    /// <summary>
    /// For an ordinary user only the owner's write bit comes back: mode 664 becomes 444 under Apply
    /// and 644 here.
    /// </summary>
    public static void Remove(string path)
    {
        if (Environment.IsPrivilegedProcess)
            Shell.Run("chattr", "-i", path);
        else if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserWrite);
    }

    private static bool Probe()
    {
        using var folder = new TempFolder();
        var file = folder.File("probe");
        File.WriteAllText(file, "");
        try
        {
            Apply(file);
            // A successful Apply is no proof, so the probe attempts a write and counts only a
            // refusal as success. The inner finally unlocks the file before the temporary folder
            // is disposed.
            try
            {
                File.WriteAllText(file, "still writable");
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
            finally
            {
                Remove(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
            or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A tiny tmpfs mounted for one test, so that a disk can really run full. Needs root.</summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<bool> Works = new(Probe);

    private SmallDisk(string path) => Path = path;

    public static bool Available => Works.Value;

    public string Path { get; }

    public static SmallDisk Mount(string path, int kibibytes)
    {
        Directory.CreateDirectory(path);
        Shell.Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", path);
        return new SmallDisk(path);
    }

    public void Dispose()
    {
        try
        {
            Shell.Run("umount", Path);
        }
        catch (InvalidOperationException)
        {
            // A plain umount fails while something still holds the mount open; the lazy form
            // detaches it from the tree now and finishes once it is no longer in use.
            Shell.Run("umount", "-l", Path);
        }
    }

    private static bool Probe()
    {
        if (!Environment.IsPrivilegedProcess)
            return false;
        using var folder = new TempFolder();
        try
        {
            // Mounting and unmounting are both tried, since a failure in either throws and makes
            // the condition unavailable.
            Mount(folder.File("disk"), 64).Dispose();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

internal static class Shell
{
    /// <summary>Runs a program to the end; a non-zero exit throws with what it printed on standard error.</summary>
    public static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        // Standard error is drained before the wait, because a child blocked on a full pipe would
        // never exit. A program that cannot be started throws Win32Exception earlier, which both
        // probes catch.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {error.Trim()}");
    }
}

public sealed class ReadOnlyStorageTheoryAttribute : TheoryAttribute
{
    public ReadOnlyStorageTheoryAttribute()
    {
        if (!ReadOnlyStorage.Available)
            Skip = "this machine cannot make a file read-only for the test's own user";
    }
}

public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.Available)
            Skip = "mounting a small tmpfs needs root and mount";
    }
}
