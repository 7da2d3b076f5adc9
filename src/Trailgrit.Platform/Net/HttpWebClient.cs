using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Trailgrit.Platform.Os;

namespace Trailgrit.Platform.Net;

/// <summary>
/// The bounds every transfer keeps, so that a feed from the network can neither hang nor swamp
/// the game: how long a server may take to answer and to send its body, and how large a body and
/// a picture may be.
/// </summary>
public sealed record WebLimits
{
    /// <summary>From sending the request to the end of the answer's headers.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>From sending the request to the last byte of the body.</summary>
    public TimeSpan TransferTimeout { get; init; } = TimeSpan.FromSeconds(20);

    public long MaximumTextBytes { get; init; } = 1024 * 1024;

    public long MaximumImageBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Pictures wider or taller than this are refused from their header, before any pixel memory is taken.</summary>
    public int MaximumImageSide { get; init; } = 4096;
}

/// <summary>
/// The real HTTP client: GETs run on the thread pool, images are decoded there too, and the frame
/// loop only polls. Only absolute http and https addresses are fetched (the URL opener's rule);
/// redirects are followed a few times, never to another scheme than http or https.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private const int MaximumRedirects = 5;
    private const int ReadChunkBytes = 16 * 1024;

    private readonly HttpClient _http;

    public HttpWebClient(WebLimits? limits = null)
    {
        Limits = limits ?? new WebLimits();
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Limits.RequestTimeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaximumRedirects,
            UseCookies = false,
            // Compressed bodies would let a small transfer expand past what we meant to read.
            AutomaticDecompression = DecompressionMethods.None,
            MaxResponseHeadersLength = 64,
        };
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Trailgrit", "1.0"));
    }

    public WebLimits Limits { get; }

    public WebRequest GetText(string url) => Start(url, image: false);

    public WebRequest GetTexture(string url) => Start(url, image: true);

    public void Dispose() => _http.Dispose();

    private WebRequest Start(string url, bool image)
    {
        if (WebAddress.Check(url) is { } refusal)
            return WebRequest.Failed(url ?? "", WebRequestResult.ConnectionError, $"refused address: {refusal}");
        var request = new WebRequest(url);
        _ = Task.Run(() => Transfer(request, image));
        return request;
    }

    private async Task Transfer(WebRequest request, bool image)
    {
        var cap = image ? Limits.MaximumImageBytes : Limits.MaximumTextBytes;
        using var whole = CancellationTokenSource.CreateLinkedTokenSource(request.Cancellation);
        whole.CancelAfter(Limits.TransferTimeout);
        using var headers = CancellationTokenSource.CreateLinkedTokenSource(whole.Token);
        headers.CancelAfter(Limits.RequestTimeout);
        var phase = "answer";
        try
        {
            using var response = await _http.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead, headers.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            // Past the redirect limit the client hands back the last redirect itself: no document either.
            if (!response.IsSuccessStatusCode)
            {
                request.Fail(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), code);
                return;
            }
            if (response.Content.Headers.ContentLength is { } declared && declared > cap)
            {
                request.Fail(WebRequestResult.ConnectionError, $"the body of {declared} bytes is over the {cap}-byte limit", code);
                return;
            }
            phase = "body";
            var body = await ReadCapped(response.Content, cap, whole.Token).ConfigureAwait(false);
            if (body is null)
            {
                request.Fail(WebRequestResult.ConnectionError, $"the body is over the {cap}-byte limit; stopped reading", code);
                return;
            }
            if (!image)
            {
                request.Succeed(code, DecodeText(body), null);
                return;
            }
            var decoded = PngDecoder.Decode(body, Limits.MaximumImageSide);
            request.Succeed(code, null, decoded.Texture, decoded.Problem);
        }
        catch (OperationCanceledException) when (request.Cancellation.IsCancellationRequested)
        {
            request.Fail(WebRequestResult.ConnectionError, "the request was released before it ended");
        }
        catch (OperationCanceledException) when (whole.IsCancellationRequested)
        {
            request.Fail(WebRequestResult.ConnectionError, $"timed out: the whole transfer took over {Limits.TransferTimeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            request.Fail(WebRequestResult.ConnectionError, $"timed out: no {phase} within {Limits.RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // The outside world may fail in more ways than the client documents; every one ends the
            // request with its reason instead of leaving it running for ever.
            request.Fail(WebRequestResult.ConnectionError, OneLine(e));
        }
    }

    /// <summary>The body, or null as soon as it grows past <paramref name="cap"/> bytes; nothing past the cap is read.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[ReadChunkBytes];
        while (true)
        {
            var room = (int)Math.Min(chunk.Length, cap + 1 - body.Length);
            var read = await stream.ReadAsync(chunk.AsMemory(0, room), cancel).ConfigureAwait(false);
            if (read == 0)
                return body.ToArray();
            body.Write(chunk, 0, read);
            if (body.Length > cap)
                return null;
        }
    }

    /// <summary>UTF-8 unless a byte-order mark says otherwise.</summary>
    private static string DecodeText(byte[] body)
    {
        using var reader = new StreamReader(new MemoryStream(body), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The exception's message with its inner causes, e.g. "Connection refused (127.0.0.1:80)".</summary>
    private static string OneLine(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
                text += $" ({inner.Message})";
        return text;
    }
}

/// <summary>Which addresses the game fetches: the same as those the URL opener opens.</summary>
public static class WebAddress
{
    /// <summary>Why an address is refused, or null when it may be fetched.</summary>
    public static string? Check(string? url) => UrlOpener.Check(url);
}
