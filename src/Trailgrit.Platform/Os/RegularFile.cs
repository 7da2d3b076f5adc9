using System.Runtime.InteropServices;
using System.Text;

namespace Trailgrit.Platform.Os;

/// <summary>What a path names, after following links.</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Directory,

    /// <summary>A FIFO, a socket or a device.</summary>
    Other,
}

/// <summary>
/// Opens only regular files. Opening a FIFO for reading blocks until something writes into it, and a
/// device such as <c>/dev/zero</c> never ends, so the game asks what a path is before it opens it and
/// reads no more than a cap. Everything the game reads from a path the player controls goes through here
/// (the save, its lock, the log, the settings, a play script).
/// </summary>
public static class RegularFile
{
    /// <summary>What <paramref name="path"/> is, following links; asked without opening it.</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKindOf(path) is { } kind)
            return kind;
        // Elsewhere the runtime's own view has to do; Windows has no FIFOs among its files.
        if (Directory.Exists(path))
            return PathKind.Directory;
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>
    /// Why <paramref name="path"/> is not a file the game may open, or null when it is a regular file
    /// or nothing is there yet (and may be created).
    /// </summary>
    public static string? ProblemOpening(string path) => ProblemWith(KindOf(path));

    /// <summary>
    /// Reads a regular file of at most <paramref name="maximumBytes"/> as UTF-8 text. False when there is
    /// nothing at the path (with an empty problem) or when it cannot be read (with the reason).
    /// </summary>
    public static bool TryReadText(string path, long maximumBytes, out string text, out string problem)
    {
        text = "";
        if (!TryReadBytes(path, maximumBytes, out var bytes, out problem))
            return false;
        text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF');
        return true;
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maximumBytes"/> whole. False when there is
    /// nothing at the path (with an empty problem) or when it cannot be read (with the reason).
    /// </summary>
    public static bool TryReadBytes(string path, long maximumBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        var kind = KindOf(path);
        if (kind == PathKind.Missing)
        {
            problem = "";
            return false;
        }
        if (ProblemWith(kind) is { } notAFile)
        {
            problem = notAFile;
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // One byte past the cap tells a file at the cap from a larger one without trusting its length,
            // which a file still being written, or a link swapped meanwhile, does not keep.
            var buffer = new byte[Math.Min(maximumBytes + 1, Math.Max(stream.Length + 1, 4096))];
            var filled = 0;
            while (filled <= maximumBytes)
            {
                if (filled == buffer.Length)
                    Array.Resize(ref buffer, (int)Math.Min(maximumBytes + 1, buffer.Length * 2L));
                var read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                    break;
                filled += read;
            }
            if (filled > maximumBytes)
            {
                problem = $"it is larger than {maximumBytes} bytes";
                return false;
            }
            bytes = buffer.AsSpan(0, filled).ToArray();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static string? ProblemWith(PathKind kind) => kind switch
    {
        PathKind.RegularFile or PathKind.Missing => null,
        PathKind.Directory => "it is a folder, not a file",
        _ => "it is not a regular file",
    };

    /// <summary>The kind by statx, or null when the path cannot be looked at (then opening it fails with the real reason, and cannot hang either).</summary>
    private static PathKind? LinuxKindOf(string path)
    {
        // statx's record has the same layout on every Linux architecture, unlike stat's; only its type field is read.
        var record = new byte[StatxRecordBytes];
        try
        {
            if (StatX(CurrentFolder, path, 0, StatxType, record) != 0)
                return Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? PathKind.Missing : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library older than statx (glibc 2.28): the runtime's view is all there is.
            return null;
        }
        var mode = BitConverter.ToUInt16(record, StatxModeOffset) & FileTypeMask;
        return mode switch
        {
            RegularFileType => PathKind.RegularFile,
            DirectoryType => PathKind.Directory,
            _ => PathKind.Other,
        };
    }

    private const int CurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxRecordBytes = 256;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int StatX(int directoryFd, string path, int flags, uint mask, byte[] record);
}
