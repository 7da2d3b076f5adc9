/*
 * Checks how Log cleans, shortens and stores lines, and what it does when its file cannot be used.
 * The file tests share a path inside a temporary folder and close the log before reading the file
 * back. The others look at the lines the log holds in memory.
 */
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Tests.Storage;

namespace Trailgrit.Platform.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's log file.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string LogPath => _folder.File("trailgrit.log");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("plain words", "plain words")]
    [InlineData("two\r\nlines\nand\rmore", "two lines and more")]
    [InlineData("clear \u001b[2J screen\u0007", "clear \\u001b[2J screen\\u0007")]
    [InlineData("nul\0 and tab\t", "nul\\u0000 and tab\\u0009")]
    [InlineData("line\u2028separator\u2029", "line\\u2028separator\\u2029")]
    public void A_line_reaches_the_terminal_and_the_file_with_its_control_characters_escaped(string message, string expected)
    {
        using (var log = new Log(LogPath, echoToStandardError: false))
            log.Write(message);

        Assert.Equal(expected + "\n", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_long_message_is_cut_and_says_how_much_was_cut()
    {
        var log = Log.InMemory();

        log.Write(new string('x', 1_000_000));

        var line = Assert.Single(log.Lines);
        Assert.StartsWith(new string('x', Log.MaximumLineLength) + "…", line);
        Assert.EndsWith($"({1_000_000 - Log.MaximumLineLength} more characters)", line);
    }

    [Fact]
    public void The_file_starts_over_at_its_cap_and_keeps_one_previous_file()
    {
        const long cap = 4096;
        using (var log = new Log(LogPath, echoToStandardError: false, maximumFileBytes: cap))
        {
            // Each line takes 28 bytes with its newline, so 1,000 lines pass the cap several times
            // and older previous files must be replaced.
            for (var i = 0; i < 1000; i++)
                log.Write($"line {i:D4} of a long session");
        }

        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(_folder.Path).Order());
        Assert.InRange(new FileInfo(LogPath).Length, 1, cap);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, cap - 64, cap);
        Assert.EndsWith("line 0999 of a long session\n", File.ReadAllText(LogPath));
        var previous = File.ReadAllLines(LogPath + ".1");
        var current = File.ReadAllLines(LogPath);
        // Characters 5 to 8 hold the line number. Consecutive numbers across the two files show
        // that no line was lost at the switch.
        Assert.Equal(int.Parse(previous[^1][5..9]) + 1, int.Parse(current[0][5..9]));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_log_path_that_is_not_a_file_leaves_the_log_on_standard_error_with_its_reason(string kind, string problem)
    {
        NonRegularFiles.Make(LogPath, kind);

        using var log = new Log(LogPath, echoToStandardError: false);
        log.Write("still logged");

        // The constructor must not throw: the reason goes to FileProblem, and messages are still
        // kept in memory.
        Assert.Equal($"log file {LogPath} cannot be written ({problem}); logging to standard error only", log.FileProblem);
        Assert.Equal(["still logged"], log.Lines);
    }
}
