using System.Diagnostics;
using System.Text;
using Trailgrit.Game.Config;
using Trailgrit.Game.Promotion;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Net;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Promotion;

/// <summary>
/// A headless runtime with the cross-promotion manager and a real HTTP client talking to a loopback
/// server the test fills route by route. Unknown paths answer 404. Frames run on the host's manual
/// clock while the transfers run in real time; <see cref="Settle"/> steps until both adverts are done
/// and remembers the longest frame.
/// </summary>
internal sealed class PromotionFixture : IDisposable
{
    private readonly Dictionary<string, Func<HttpExchange, Task>> _routes = new();
    private readonly Dictionary<string, int> _hits = new();

    public PromotionFixture(WebLimits? limits = null, int seed = 1)
    {
        Host = new HeadlessHost(seed: seed);
        Server = new LoopbackHttpServer(Answer);
        Client = new HttpWebClient(limits);
        CrossPromotionManager.Install(Host.Runtime, Client);
        GameLinks.Install(Host.Runtime, new UrlOpener(Host.Log, (_, arguments) => Links.Add(arguments[^1])), AppSettings.Defaults.StorePage, AppSettings.Defaults.PrivacyPolicy);
    }

    public HeadlessHost Host { get; }

    public LoopbackHttpServer Server { get; }

    public HttpWebClient Client { get; }

    /// <summary>Addresses the URL opener was asked to open.</summary>
    public List<string> Links { get; } = [];

    public CrossPromotionManager Manager => Host.Runtime.Require<CrossPromotionManager>();

    /// <summary>The longest frame, in wall-clock seconds, of the last <see cref="Settle"/>.</summary>
    public double LongestFrame { get; private set; }

    public string Url(string path) => Server.Origin + path.TrimStart('/');

    public int Hits(string path)
    {
        lock (_hits)
            return _hits.GetValueOrDefault(path);
    }

    public void Route(string path, Func<HttpExchange, Task> respond) => _routes[path] = respond;

    public void Serve(string path, string contentType, byte[] body) => Route(path, e => e.Respond(200, contentType, body));

    public void ServeXml(string path, string xml) => Serve(path, "application/xml", Encoding.UTF8.GetBytes(xml));

    public void ServePicture(string path, int width = 8, int height = 8) => Serve(path, "image/png", PngEncoder.Encode(Picture(width, height)));

    /// <summary>A feed with one advert per store link, each with a picture served from <c>/{n}.png</c>.</summary>
    public string Feed(params string[] storeLinks) =>
        "<feed>" + string.Concat(storeLinks.Select((link, n) => $"<ad><adstorelink>{link}</adstorelink><adimagelink>{Url($"/{n}.png")}</adimagelink></ad>")) + "</feed>";

    /// <summary>Loads a scene with a manager fetching the two documents at these paths (or full addresses); <paramref name="extra"/> adds to the scene.</summary>
    public void Start(string iconFeed, string popUpFeed, Action<Scene>? extra = null)
    {
        Host.LoadScene(scene =>
        {
            var manager = scene.CreateObject("CrossPromotionManager").AddComponent<CrossPromotionManager>();
            manager.IconAdXmlFileLink = iconFeed.StartsWith('/') ? Url(iconFeed) : iconFeed;
            manager.PopUpAdXmlFileLink = popUpFeed.StartsWith('/') ? Url(popUpFeed) : popUpFeed;
            extra?.Invoke(scene);
        });
    }

    /// <summary>Steps frames until the manager has nothing on its way; false after <paramref name="seconds"/> of wall-clock time.</summary>
    public bool Settle(double seconds = 10)
    {
        LongestFrame = 0;
        var clock = Stopwatch.StartNew();
        do
        {
            var frame = Stopwatch.StartNew();
            Host.Step();
            LongestFrame = Math.Max(LongestFrame, frame.Elapsed.TotalSeconds);
            if (!Manager.IsFetching)
                return true;
            Thread.Sleep(2);
        }
        while (clock.Elapsed.TotalSeconds < seconds);
        return false;
    }

    public static Texture Picture(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i % 251), 120, 40, 255);
        return new Texture(width, height, pixels);
    }

    public void Dispose()
    {
        Server.Dispose();
        Client.Dispose();
        Host.Dispose();
    }

    private Task Answer(HttpExchange exchange)
    {
        lock (_hits)
            _hits[exchange.Path] = _hits.GetValueOrDefault(exchange.Path) + 1;
        return _routes.TryGetValue(exchange.Path, out var respond)
            ? respond(exchange)
            : exchange.Respond(404, "text/plain", "not found"u8.ToArray());
    }
}
