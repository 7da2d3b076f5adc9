/*
 * Checks which addresses UrlOpener passes on to the system's opener and how it reports the others.
 * The launch delegate given to its constructor only records the file name and arguments, so no
 * program is started. Open's result, the recorded launches and the in-memory log are then
 * compared: success launches once and logs nothing, while a refusal or a failed start returns
 * false and logs one line.
 */
using System.ComponentModel;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;

namespace Trailgrit.Platform.Tests.Os;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so launches and log lines start
    /// out empty every time.
    /// </summary>
    private readonly List<(string FileName, string[] Arguments)> _launched = new();
    private readonly Log _log = Log.InMemory();

    private UrlOpener Opener() => new(_log, (fileName, arguments) => _launched.Add((fileName, arguments.ToArray())));

    /// <summary>
    /// Shell characters, quotes and a leading "--help" in the path must arrive as they are, in one
    /// argument. The upper-case address shows that the original spelling is passed on, not a
    /// normalised one.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a;rm -rf ~&b=$(x)")]
    [InlineData("https://example.com/a|b`c`'\"<>*?\\")]
    [InlineData("http://example.com:8080/path?q=1&r=2#top")]
    [InlineData("HTTPS://Example.COM/")]
    [InlineData("https://example.com/--help")]
    public void Http_and_https_addresses_go_to_the_opener_as_one_unchanged_argument(string url)
    {
        Assert.True(Opener().Open(url));

        var (fileName, arguments) = Assert.Single(_launched);
        Assert.Equal(UrlOpener.OpenerFor(url).FileName, fileName);
        Assert.Equal([url], arguments);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The expected reason also pins which check answers. On Unix .NET reads a path with a leading
    /// slash as an absolute file address, which is why "/relative/path" is refused for its scheme
    /// while "example.com" is not absolute at all.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("file:///etc/passwd", "only http and https")]
    [InlineData("javascript:alert(1)", "only http and https")]
    [InlineData("mailto:someone@example.com", "only http and https")]
    [InlineData("ftp://example.com/file", "only http and https")]
    [InlineData("/relative/path", "only http and https")]
    [InlineData("example.com", "not an absolute address")]
    [InlineData("https://", "not an absolute address")]
    [InlineData("https:example.com", "not an absolute address")]
    [InlineData("https://example.com ", "white space")]
    [InlineData(" https://example.com", "white space")]
    [InlineData("https://example.com/\nrm -rf ~", "control characters")]
    [InlineData("https://example.com/\0", "control characters")]
    [InlineData("https://example.com/\u001b[2J", "control characters")]
    public void Anything_else_is_refused_with_one_log_line(string? url, string reason)
    {
        Assert.False(Opener().Open(url));

        Assert.Empty(_launched);
        var line = Assert.Single(_log.Lines);
        Assert.Contains("refused to open URL", line);
        Assert.Contains(reason, line);
        // The refused address may itself hold a line break or an escape character; neither may
        // reach the log raw, or one refusal could look like several lines.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
    }

    [Fact]
    public void Overlong_addresses_are_refused()
    {
        Assert.False(Opener().Open("https://example.com/" + new string('a', UrlOpener.MaximumLength)));
        Assert.Contains("too long", Assert.Single(_log.Lines));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_one_log_line()
    {
        // Process.Start throws this exception type when a program cannot be started. Open has to
        // turn it into false and a log line instead of letting it reach the caller.
        var opener = new UrlOpener(_log, (_, _) => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.com/"));
        Assert.Contains("could not open URL \"https://example.com/\"", Assert.Single(_log.Lines));
    }
}
