using System.Buffers.Binary;
using System.Globalization;
using Trailgrit.Platform.Os;

namespace Trailgrit.Platform.Storage;

/// <summary>
/// The two salts in the header of a save's write-ahead log (<c>NAME-wal</c>), which tell one log from
/// another. SQLite replays whatever log lies beside a file, its own or one copied in from another save;
/// the store notes its log's salts in the lock file at every commit and compares them before it opens
/// the save.
/// </summary>
/// <remarks>
/// SQLite draws both salts at random when it writes a new log, and when it starts a log over after a
/// checkpoint it adds one to the first and draws the second again.
/// </remarks>
internal readonly record struct LogSalts(uint First, uint Second)
{
    private const int HeaderBytes = 32;
    private const uint MagicLittleEndianChecksums = 0x377f0682;
    private const uint MagicBigEndianChecksums = 0x377f0683;
    private const string RecordPrefix = "log-salts ";

    /// <summary>
    /// The salts of the log beside <paramref name="savePath"/>; null when there is none SQLite would replay:
    /// no log, an emptied one, or something that is not a log at all.
    /// </summary>
    public static LogSalts? OfLogBeside(string savePath)
    {
        var path = savePath + "-wal";
        if (RegularFile.KindOf(path) != PathKind.RegularFile)
            return null;
        try
        {
            using var log = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (log.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes)
                return null;
            var magic = BinaryPrimitives.ReadUInt32BigEndian(header);
            if (magic is not (MagicLittleEndianChecksums or MagicBigEndianChecksums))
                return null;
            return new LogSalts(BinaryPrimitives.ReadUInt32BigEndian(header[16..]), BinaryPrimitives.ReadUInt32BigEndian(header[20..]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The salts a lock file's text records; null for an empty lock file (kept by a build that noted none) or any other text.</summary>
    public static LogSalts? FromRecord(string record)
    {
        var parts = record.StartsWith(RecordPrefix, StringComparison.Ordinal) ? record[RecordPrefix.Length..].Trim().Split(' ') : [];
        return parts.Length == 2
            && uint.TryParse(parts[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var first)
            && uint.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var second)
                ? new LogSalts(first, second)
                : null;
    }

    /// <summary>The line the lock file holds.</summary>
    public string ToRecord() => FormattableString.Invariant($"{RecordPrefix}{First:x8} {Second:x8}\n");

    /// <summary>
    /// True when this is the log that was <paramref name="recorded"/>, or that log started over once: a
    /// game stopped between the commit that started it over and noting the new salts leaves it so.
    /// </summary>
    public bool Continues(LogSalts recorded) => this == recorded || First == unchecked(recorded.First + 1);
}
