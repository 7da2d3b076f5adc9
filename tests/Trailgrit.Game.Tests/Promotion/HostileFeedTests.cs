using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trailgrit.Game.Promotion;
using Trailgrit.Platform.Net;

namespace Trailgrit.Game.Tests.Promotion;

/// <summary>
/// Feeds built to hurt: each is survived with one log line for its advert, no error, no frame held up
/// by the transfer, and an end within the client's time-outs (shortened here to 1 s for an answer and
/// 2 s for a whole transfer).
/// </summary>
public sealed class HostileFeedTests
{
    /// <summary>
    /// The "over 2 s" and "within 1 s" texts in the rows below quote these values, so they change
    /// together. Both end well inside the 10 s that Settle waits.
    /// </summary>
    private static readonly WebLimits Short = new() { RequestTimeout = TimeSpan.FromSeconds(1), TransferTimeout = TimeSpan.FromSeconds(2) };

    /// <summary>
    /// The slowest attacks would run 30 s and 100 s; an end this soon after the transfer's time-out is the
    /// time-out's doing. The slack is wide because on a machine busy with other test runs the thread pool
    /// can start a transfer, and so its clock, seconds late.
    /// </summary>
    private static readonly TimeSpan EndSlack = TimeSpan.FromSeconds(6);

    /// <summary>A frame the transfer held up would take about as long as a time-out; a loaded machine's frames take far less.</summary>
    private const double StalledFrameSeconds = 0.5;

    [Theory]
    [InlineData("not XML", "is not XML we read")]
    [InlineData("external entity", "DTD is prohibited")]
    [InlineData("entity expansion", "DTD is prohibited")]
    [InlineData("10,000-deep nesting", "elements nest deeper than 64 levels")]
    [InlineData("50 MB body, length given", "the body of 52428800 bytes is over the 1048576-byte limit")]
    [InlineData("50 MB body, no length", "the body is over the 1048576-byte limit; stopped reading")]
    [InlineData("a byte a second", "timed out: the whole transfer took over 2 s")]
    [InlineData("no answer", "timed out: no answer within 1 s")]
    [InlineData("refused connection", "Connection refused")]
    [InlineData("redirect loop", "HTTP/1.1 302 Found")]
    [InlineData("100000 × 100000 picture", "Texture Not Found: the picture is 100000 × 100000, over the 4096 × 4096 limit")]
    [InlineData("text as picture", "Texture Not Found: not a PNG picture")]
    [InlineData("javascript: store link", "store link is refused (only http and https addresses are opened)")]
    [InlineData("file: store link", "store link is refused (only http and https addresses are opened)")]
    [InlineData("shell command store link", "store link is refused (not an absolute address)")]
    public void A_hostile_feed_costs_one_log_line_and_nothing_else(string attack, string logged)
    {
        using var fixture = new PromotionFixture(Short);
        var feed = Arm(fixture, attack);
        var clock = Stopwatch.StartNew();
        fixture.Start(feed, "/popup.xml");
        fixture.ServeXml("/popup.xml", "<feed/>");

        Assert.True(fixture.Settle(), $"{attack}: still fetching after 10 s");
        var line = Assert.Single(fixture.Host.Log.Lines, l => !l.StartsWith(CrossPromotionManager.PopUpNoAdMessage, StringComparison.Ordinal));
        Assert.Contains(logged, line);
        Assert.True(clock.Elapsed < Short.TransferTimeout + EndSlack, $"{attack}: took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(fixture.LongestFrame < StalledFrameSeconds, $"{attack}: a frame took {fixture.LongestFrame:0.000} s");
        Assert.False(fixture.Manager.IsIconAdReady());
        Assert.Empty(fixture.Links);
        Assert.Empty(fixture.Host.Runtime.Errors);
    }

    /// <summary>Sets up the attack's routes; the icon feed's address.</summary>
    private static string Arm(PromotionFixture fixture, string attack)
    {
        // Equal to what Flood sends, so the declared length is a true one.
        const string fiftyMegabytes = "52428800";
        switch (attack)
        {
            case "not XML":
                // The br element is never closed, so this is passable HTML but not well-formed
                // XML.
                fixture.Serve("/icon.xml", "text/html", "<html><body>Oops<br></body>"u8.ToArray());
                break;
            case "external entity":
                // A parser that resolved the entity would put the text of a local file into the
                // store link.
                fixture.ServeXml("/icon.xml", "<?xml version=\"1.0\"?><!DOCTYPE feed [<!ENTITY secret SYSTEM \"file:///etc/passwd\">]>"
                    + "<feed><ad><adstorelink>&secret;</adstorelink><adimagelink>x</adimagelink></ad></feed>");
                break;
            case "entity expansion":
                // Each entity is ten references to the one before: l1 is 10 times "lol", l2 is 100
                // times, and l9 is a thousand million times, about 3 GB of text from a document of
                // under a kilobyte.
                var entities = new StringBuilder("<!ENTITY l0 \"lol\">");
                for (var i = 1; i < 10; i++)
                    entities.Append($"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
                fixture.ServeXml("/icon.xml", $"<?xml version=\"1.0\"?><!DOCTYPE feed [{entities}]><feed><ad>&l9;</ad></feed>");
                break;
            case "10,000-deep nesting":
                // 10,000 × 9 characters is 90,000 bytes, far below the body limit, so only the
                // depth limit can stop it.
                fixture.ServeXml("/icon.xml", string.Concat(Enumerable.Repeat("<ad>", 10_000)) + string.Concat(Enumerable.Repeat("</ad>", 10_000)));
                break;
            case "50 MB body, length given":
                fixture.Route("/icon.xml", e => Flood(e, long.Parse(fiftyMegabytes)));
                break;
            case "50 MB body, no length":
                fixture.Route("/icon.xml", e => Flood(e, null));
                break;
            case "a byte a second":
                fixture.Route("/icon.xml", async e =>
                {
                    // The head goes out at once, which meets the 1 s limit for an answer. The
                    // promised 100 bytes would take 100 s, so the limit on the whole transfer has
                    // to end it.
                    await e.WriteHead(200, "application/xml", 100);
                    for (var i = 0; i < 100; i++)
                    {
                        await e.Stream.WriteAsync("<"u8.ToArray(), e.Stopping);
                        await Task.Delay(1000, e.Stopping);
                    }
                });
                break;
            case "no answer":
                fixture.Route("/icon.xml", e => Task.Delay(TimeSpan.FromSeconds(30), e.Stopping));
                break;
            case "redirect loop":
                // The address leads back to the same route, so following it would never end. The
                // row expects the 302 status itself in the log: the redirect counts as the
                // failure.
                fixture.Route("/icon.xml", e => e.Stream.WriteAsync(
                    "HTTP/1.1 302 Found\r\nLocation: /icon.xml\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), e.Stopping).AsTask());
                break;
            case "refused connection":
                // A full address, which Start passes on as it is; it puts the server's origin only
                // before paths that begin with a slash.
                return $"http://127.0.0.1:{ClosedPort()}/icon.xml";
            case "100000 × 100000 picture":
                fixture.ServeXml("/icon.xml", fixture.Feed("https://trailgrit.example/a"));
                // The feed is sound here and its first advert takes its picture from /0.png. At
                // four bytes a pixel the claimed size would need 40 GB, so it has to be refused
                // from the header.
                fixture.Serve("/0.png", "image/png", HugeHeader(100_000, 100_000));
                break;
            case "text as picture":
                fixture.ServeXml("/icon.xml", fixture.Feed("https://trailgrit.example/a"));
                // The content type claims PNG but the bytes do not, and the expected message goes
                // by the bytes.
                fixture.Serve("/0.png", "image/png", "this is a text file"u8.ToArray());
                break;
            case "javascript: store link":
                // No picture is served for the three link attacks. The one line allowed must be
                // about the link, so a logged 404 for the picture would fail the row.
                fixture.ServeXml("/icon.xml", fixture.Feed("javascript:alert(document.cookie)"));
                break;
            case "file: store link":
                fixture.ServeXml("/icon.xml", fixture.Feed("file:///etc/passwd"));
                break;
            case "shell command store link":
                // Without a scheme this is no absolute address, hence a different message from the
                // two links above.
                fixture.ServeXml("/icon.xml", fixture.Feed("$(touch /tmp/trailgrit-owned); rm -rf ~"));
                break;
            default:
                // A row whose name is misspelt fails here instead of passing without an attack.
                throw new ArgumentException(attack);
        }
        return "/icon.xml";
    }

    /// <summary>Sends up to 50 MB of spaces; the client should hang up long before.</summary>
    private static async Task Flood(HttpExchange exchange, long? declared)
    {
        // With null no length is declared, so the client can find the size only by counting what
        // it reads.
        await exchange.WriteHead(200, "application/xml", declared);
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        // 800 chunks of 65,536 bytes make the 50 MB; a write to a connection that the client has
        // closed throws and ends the loop early.
        for (long sent = 0; sent < 50L * 1024 * 1024; sent += chunk.Length)
            await exchange.Stream.WriteAsync(chunk, exchange.Stopping);
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on: bound, read and released.</summary>
    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The number has to be read between Start and
        // Stop, because outside them LocalEndpoint gives back the 0 that was asked for.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A PNG signature and a header chunk (with a right checksum) claiming this size, and nothing else.</summary>
    private static byte[] HugeHeader(int width, int height)
    {
        var small = PngEncoder.Encode(PromotionFixture.Picture(1, 1));
        // The first 33 bytes of a PNG are the 8-byte signature and the 25-byte header chunk:
        // length, type, 13 bytes of data and checksum. Starting from a really encoded picture
        // keeps the other header fields valid.
        var png = small.AsSpan(0, 33).ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        // The checksum covers the chunk's type and data, bytes 12 to 28, so it is computed after
        // both sizes are written. With a stale one the picture could be refused for its checksum
        // and the size limit would go untested.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.Of(png.AsSpan(12, 17)));
        return png;
    }
}
