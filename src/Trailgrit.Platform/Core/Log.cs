using System.Text;
using Trailgrit.Platform.Os;

namespace Trailgrit.Platform.Core;

/// <summary>
/// The game's diagnostic log: one plain line per message, to standard error and to a log file
/// beside the save store. The latest lines are also kept in memory so tests can read what was logged.
/// Writing never throws: a log file that cannot be opened or written is dropped and the game goes on.
/// </summary>
/// <remarks>
/// Lines come from outside as often as not (a script's text, a file name, a key from a save), so each
/// is made safe for a terminal and a text file: control characters are escaped, and a line longer than
/// <see cref="MaximumLineLength"/> is cut. The file is rotated when it reaches its size cap, keeping the
/// one before as <c>NAME.1</c>, so a long session cannot fill the disk.
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>Characters of a message kept in its line; the rest is cut off and marked.</summary>
    public const int MaximumLineLength = 2000;

    /// <summary>Size at which the log file starts over, the full one kept as the previous file.</summary>
    public const long DefaultMaximumFileBytes = 4 * 1024 * 1024;

    // Lines kept for Lines; older ones are dropped in a batch, so a long session stays flat in memory.
    private const int KeptLines = 10_000;

    // Room for a session's first thousand lines: a line logged in the middle of a race does not grow the list.
    private readonly List<string> _lines = new(1024);
    private readonly bool _echoToStandardError;
    private readonly string? _filePath;
    private readonly long _maximumFileBytes;
    private StreamWriter? _file;
    private long _fileBytes;

    /// <param name="filePath">Where the log file goes; null keeps the log in memory and on standard error only.</param>
    /// <param name="echoToStandardError">False keeps test output quiet.</param>
    /// <param name="maximumFileBytes">The log file's size cap.</param>
    public Log(string? filePath = null, bool echoToStandardError = true, long maximumFileBytes = DefaultMaximumFileBytes)
    {
        _echoToStandardError = echoToStandardError;
        _maximumFileBytes = maximumFileBytes;
        if (filePath is not null)
        {
            _filePath = Path.GetFullPath(filePath);
            OpenFile();
        }
    }

    /// <summary>A log that only remembers its lines; for tests and tools.</summary>
    public static Log InMemory() => new(null, echoToStandardError: false);

    /// <summary>The latest lines logged, oldest first (at least the last 10,000).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>
    /// Why the log file could not be opened, or null. It is not logged by itself: the game reports it
    /// only when the save, which lives in the same folder, has not already said that folder is unwritable.
    /// </summary>
    public string? FileProblem { get; private set; }

    /// <summary>Logs one message. Line breaks inside it are folded to spaces so one call is one line.</summary>
    public void Write(string message)
    {
        var line = Printable(message, MaximumLineLength, foldLineBreaks: true);
        if (_lines.Count == 2 * KeptLines)
            _lines.RemoveRange(0, KeptLines);
        _lines.Add(line);
        if (_echoToStandardError)
            Console.Error.WriteLine(line);
        if (_file is null)
            return;
        try
        {
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes > 0 && _fileBytes + bytes > _maximumFileBytes)
                Rotate();
            _file?.WriteLine(line);
            _fileBytes += bytes;
        }
        catch (IOException)
        {
            CloseFile();
        }
    }

    /// <summary>True when some kept line contains the given text.</summary>
    public bool Contains(string text) => _lines.Exists(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Text as it may stand in a log line: control characters (and the Unicode line and paragraph
    /// separators) escaped as <c>\uXXXX</c>, or line breaks folded to spaces when asked, and cut to
    /// <paramref name="maximumLength"/> characters with a mark that says how much was cut.
    /// </summary>
    public static string Printable(string text, int maximumLength = MaximumLineLength, bool foldLineBreaks = false)
    {
        var needsWork = text.Length > maximumLength;
        foreach (var c in text)
            needsWork |= IsUnprintable(c);
        if (!needsWork)
            return text;
        var shown = text.Length > maximumLength ? text.AsSpan(0, maximumLength) : text.AsSpan();
        var builder = new StringBuilder(shown.Length + 16);
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            if (foldLineBreaks && c is '\r' or '\n')
            {
                // "\r\n" is one break, and one space.
                if (!(c == '\r' && i + 1 < shown.Length && shown[i + 1] == '\n'))
                    builder.Append(' ');
            }
            else if (IsUnprintable(c))
            {
                builder.Append($"\\u{(int)c:x4}");
            }
            else
            {
                builder.Append(c);
            }
        }
        if (text.Length > maximumLength)
            builder.Append($"… ({text.Length - maximumLength} more characters)");
        return builder.ToString();
    }

    public void Dispose() => CloseFile();

    private static bool IsUnprintable(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private void OpenFile()
    {
        var path = _filePath!;
        if (RegularFile.ProblemOpening(path) is { } notAFile)
        {
            FileProblem = $"log file {path} cannot be written ({notAFile}); logging to standard error only";
            return;
        }
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            FileProblem = $"log file {path} cannot be written ({e.Message}); logging to standard error only";
        }
    }

    /// <summary>Keeps the full file as NAME.1, replacing the one before, and starts the file afresh.</summary>
    private void Rotate()
    {
        CloseFile();
        var path = _filePath!;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy of the game may have rotated it a moment ago; starting afresh is what matters.
        }
        OpenFile();
        // A file that could not be moved is still full: start it over rather than let it grow.
        if (_file is null || _fileBytes < _maximumFileBytes)
            return;
        CloseFile();
        try
        {
            File.WriteAllBytes(path, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        OpenFile();
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // The file is going away either way.
        }
        _file = null;
    }
}
