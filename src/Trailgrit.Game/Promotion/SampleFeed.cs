using Trailgrit.Game.Config;
using Trailgrit.Platform.Net;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Promotion;

/// <summary>
/// The cross-promotion feed a developer run serves itself: the two sample documents shipped with
/// the game and the pictures they name, painted here, on a loopback server of its own. It lets the
/// icon and the pop-up be seen and tried without a network.
/// </summary>
public sealed class SampleFeed : IDisposable
{
    private readonly LoopbackHttpServer _server;

    private SampleFeed(LoopbackHttpServer server) => _server = server;

    /// <summary>Feed addresses that point at this server.</summary>
    public CrossPromotionSettings Settings => new()
    {
        IconFeed = _server.Origin + "icon.xml",
        PopUpFeed = _server.Origin + "popup.xml",
    };

    /// <summary>Starts serving on 127.0.0.1 and a free port.</summary>
    public static SampleFeed Serve()
    {
        var files = new Dictionary<string, (string ContentType, byte[] Body)>();
        var server = LoopbackHttpServer.ServingFiles(files);
        foreach (var name in new[] { "icon", "popup" })
            files[$"/{name}.xml"] = ("application/xml", Document(name, server.Origin));
        foreach (var app in SampleApps.All)
        {
            files[$"/{app.Slug}-icon.png"] = ("image/png", PngEncoder.Encode(SamplePictures.Icon(app)));
            files[$"/{app.Slug}-popup.png"] = ("image/png", PngEncoder.Encode(SamplePictures.PopUp(app)));
        }
        return new SampleFeed(server);
    }

    public void Dispose() => _server.Dispose();

    private static byte[] Document(string name, string origin)
    {
        using var stream = typeof(SampleFeed).Assembly.GetManifestResourceStream($"Trailgrit.Promotion.{name}.xml")
            ?? throw new InvalidOperationException($"the sample feed {name}.xml is not in the game's resources");
        using var reader = new StreamReader(stream);
        return System.Text.Encoding.UTF8.GetBytes(reader.ReadToEnd().Replace("{origin}", origin, StringComparison.Ordinal));
    }
}

/// <summary>The two made-up apps the sample feed advertises, each with its colours.</summary>
internal sealed record SampleApp(string Slug, string Title, Color SkyTop, Color SkyBottom, Color Sun, Color Far, Color Near, Color Letters, bool Peaks);

internal static class SampleApps
{
    public static readonly SampleApp[] All =
    [
        new("dune-dash", "DUNE DASH", Color.Rgb(255, 186, 92), Color.Rgb(226, 88, 52), Color.Rgb(255, 240, 180),
            Color.Rgb(196, 110, 62), Color.Rgb(120, 58, 40), Color.Rgb(255, 246, 226), Peaks: false),
        new("peak-rider", "PEAK RIDER", Color.Rgb(96, 170, 236), Color.Rgb(196, 228, 250), Color.Rgb(255, 252, 230),
            Color.Rgb(92, 120, 160), Color.Rgb(40, 92, 72), Color.Rgb(255, 255, 255), Peaks: true),
    ];
}
