using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trailgrit.Platform.Net;

/// <summary>
/// A very small HTTP server on 127.0.0.1 and a free port, for the developer's sample feed and for
/// tests. It answers GETs one connection at a time per client, closes each connection after one
/// answer, and stops when disposed. It is reachable from this machine only.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private const int MaximumRequestBytes = 8 * 1024;
    private static readonly TimeSpan RequestReadTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;
    private readonly Func<HttpExchange, Task> _respond;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    /// <param name="respond">Writes the answer to one request; it may take its time (it is cancelled when the server stops).</param>
    public LoopbackHttpServer(Func<HttpExchange, Task> respond)
    {
        _respond = respond;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The address of the server's root, ending in a slash.</summary>
    public string Origin => $"http://127.0.0.1:{Port}/";

    /// <summary>A server that answers each path in the table with its content type and bytes, and 404 for anything else.</summary>
    public static LoopbackHttpServer ServingFiles(IReadOnlyDictionary<string, (string ContentType, byte[] Body)> files) =>
        new(exchange => files.TryGetValue(exchange.Path, out var file)
            ? exchange.Respond(200, file.ContentType, file.Body)
            : exchange.Respond(404, "text/plain", "not found"u8.ToArray()));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends by the listener's own exception; nothing to report.
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream).ConfigureAwait(false);
                if (path is null)
                    return;
                await _respond(new HttpExchange(path, stream, _stop.Token)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    /// <summary>The path of "GET /path HTTP/1.1", once the headers have arrived; null for anything else.</summary>
    private async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(RequestReadTimeout);
        var buffer = new byte[MaximumRequestBytes];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), timeout.Token).ConfigureAwait(false);
            if (read == 0)
                return null;
            filled += read;
            var text = Encoding.ASCII.GetString(buffer, 0, filled);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal))
                continue;
            var parts = text[..text.IndexOf('\r')].Split(' ');
            return parts.Length == 3 && parts[0] == "GET" ? parts[1] : null;
        }
        return null;
    }
}

/// <summary>One request to a <see cref="LoopbackHttpServer"/>: its path and the connection to answer on.</summary>
public sealed class HttpExchange(string path, Stream stream, CancellationToken stopping)
{
    public string Path { get; } = path;

    /// <summary>The raw connection, for answers that must misbehave on purpose.</summary>
    public Stream Stream { get; } = stream;

    /// <summary>Cancelled when the server stops.</summary>
    public CancellationToken Stopping { get; } = stopping;

    public async Task Respond(int status, string contentType, byte[] body)
    {
        await WriteHead(status, contentType, body.Length).ConfigureAwait(false);
        await Stream.WriteAsync(body, Stopping).ConfigureAwait(false);
    }

    /// <summary>The status line and headers; a null length sends none, so the body runs until the connection closes.</summary>
    public async Task WriteHead(int status, string contentType, long? contentLength)
    {
        var head = new StringBuilder()
            .Append($"HTTP/1.1 {status} {Reason(status)}\r\n")
            .Append($"Content-Type: {contentType}\r\n")
            .Append("Connection: close\r\n");
        if (contentLength is { } length)
            head.Append($"Content-Length: {length}\r\n");
        head.Append("\r\n");
        await Stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), Stopping).ConfigureAwait(false);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
