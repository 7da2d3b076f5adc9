namespace Trailgrit.Platform.Core;

/// <summary>
/// The game's diagnostic log: one plain line per message, to standard error and to a log file
/// beside the save store. Every line is also kept in memory so tests can read what was logged.
/// Writing never throws: a log file that cannot be opened or written is dropped and the game goes on.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly bool _echoToStandardError;
    private StreamWriter? _file;

    /// <param name="filePath">Where the log file goes; null keeps the log in memory and on standard error only.</param>
    /// <param name="echoToStandardError">False keeps test output quiet.</param>
    public Log(string? filePath = null, bool echoToStandardError = true)
    {
        _echoToStandardError = echoToStandardError;
        if (filePath is not null)
            OpenFile(filePath);
    }

    /// <summary>A log that only remembers its lines; for tests and tools.</summary>
    public static Log InMemory() => new(null, echoToStandardError: false);

    /// <summary>Every line logged so far, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Logs one message as it stands. Line breaks inside it are folded to spaces so one call is one line.</summary>
    public void Write(string message)
    {
        var line = message.Contains('\n') || message.Contains('\r')
            ? message.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ')
            : message;
        _lines.Add(line);
        if (_echoToStandardError)
            Console.Error.WriteLine(line);
        if (_file is null)
            return;
        try
        {
            _file.WriteLine(line);
        }
        catch (IOException)
        {
            CloseFile();
        }
    }

    /// <summary>True when some logged line contains the given text.</summary>
    public bool Contains(string text) => _lines.Exists(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => CloseFile();

    private void OpenFile(string filePath)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write($"log file {filePath} cannot be written ({e.Message}); logging to standard error only");
        }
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
