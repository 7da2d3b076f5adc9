using Trailgrit.Platform.Net;

namespace Trailgrit.Game.Tests.Promotion;

/// <summary>A web client for scenes whose tests are not about the feed: every request fails at once, as with no network.</summary>
internal sealed class OfflineWebClient : IWebClient
{
    public WebRequest GetText(string url) => WebRequest.Failed(url, WebRequestResult.ConnectionError, "offline");

    public WebRequest GetTexture(string url) => WebRequest.Failed(url, WebRequestResult.ConnectionError, "offline");
}
