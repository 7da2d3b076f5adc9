using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Net;

/// <summary>Fetches documents and images over HTTP; each call returns at once with a request the frame loop polls.</summary>
public interface IWebClient : IRuntimeSystem
{
    /// <summary>Starts a GET of a text document.</summary>
    WebRequest GetText(string url);

    /// <summary>Starts a GET of an image, decoded into a <see cref="Texture"/> before the request completes.</summary>
    WebRequest GetTexture(string url);
}

/// <summary>How a request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer we could use: refused address or connection, time-out, a body over its cap, a broken transfer.</summary>
    ConnectionError,

    /// <summary>The server's last answer was not a success (an error status, or a redirect past the limit).</summary>
    ProtocolError,
}

/// <summary>
/// One HTTP transfer. It runs in the background; the frame loop polls <see cref="IsDone"/> and then
/// reads the result. Nothing here blocks. Disposing a request that is still running cancels it.
/// </summary>
/// <remarks>
/// The transfer's thread fills the fields and only then publishes <see cref="IsDone"/>; the frame
/// loop reads them only after it sees <see cref="IsDone"/>, so the fields need no lock.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private int _disposed;

    public WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>True once the transfer has ended, whichever way.</summary>
    public bool IsDone => _done;

    public WebRequestResult Result { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, in one line; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body of a text request; null until it succeeded.</summary>
    public string? Text { get; private set; }

    /// <summary>The picture of an image request; null until it succeeded, and null when the body was no picture we decode.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Why a successful image request has no picture; empty otherwise.</summary>
    public string DecodeProblem { get; private set; } = "";

    /// <summary>Cancelled when the request is disposed; the transfer watches it.</summary>
    public CancellationToken Cancellation => _cancel.Token;

    /// <summary>A request that already succeeded; for fake clients.</summary>
    public static WebRequest Succeeded(string url, string? text = null, Texture? texture = null, int responseCode = 200)
    {
        var request = new WebRequest(url);
        request.Succeed(responseCode, text, texture);
        return request;
    }

    /// <summary>A request that already failed; for fake clients and for addresses refused before sending.</summary>
    public static WebRequest Failed(string url, WebRequestResult result, string error, int responseCode = 0)
    {
        var request = new WebRequest(url);
        request.Fail(result, error, responseCode);
        return request;
    }

    /// <summary>Ends the request with a body (and its picture, or why there is none).</summary>
    public void Succeed(int responseCode, string? text, Texture? texture, string decodeProblem = "")
    {
        if (_done)
            return;
        ResponseCode = responseCode;
        Text = text;
        Texture = texture;
        DecodeProblem = decodeProblem;
        Result = WebRequestResult.Success;
        _done = true;
    }

    public void Fail(WebRequestResult result, string error, int responseCode = 0)
    {
        if (_done)
            return;
        ArgumentOutOfRangeException.ThrowIfEqual(result, WebRequestResult.Success);
        ArgumentOutOfRangeException.ThrowIfEqual(result, WebRequestResult.InProgress);
        ResponseCode = responseCode;
        Error = error;
        Result = result;
        _done = true;
    }

    /// <summary>Lets go of the request; a transfer still running is cancelled and its result dropped.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        // Not disposed: the transfer may still hold the token, and a source without a timer owns nothing.
        _cancel.Cancel();
    }
}
