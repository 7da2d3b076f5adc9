using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game.Run;

/// <summary>
/// The web pages the menus open (the store page, the privacy policy, addresses bound to buttons),
/// through the platform's URL opener. The host installs it once with the addresses of the app's settings.
/// </summary>
public sealed class GameLinks : IRuntimeSystem
{
    private GameLinks(UrlOpener opener, string storePage, string privacyPolicy)
    {
        Opener = opener;
        StorePage = storePage;
        PrivacyPolicy = privacyPolicy;
    }

    public UrlOpener Opener { get; }

    /// <summary>Where <see cref="OpenStorePage"/> leads.</summary>
    public string StorePage { get; }

    /// <summary>Where <see cref="OpenPrivacyPolicy"/> leads.</summary>
    public string PrivacyPolicy { get; }

    /// <summary>Installs the links, at start-up, with the opener and the two addresses of this run.</summary>
    public static GameLinks Install(Runtime runtime, UrlOpener opener, string storePage, string privacyPolicy)
    {
        var links = new GameLinks(opener, storePage, privacyPolicy);
        runtime.AddSystem(links);
        return links;
    }

    /// <summary>Opens an address; false (with one log line) when the opener refused it.</summary>
    public static bool Open(Runtime runtime, string? url) => runtime.Require<GameLinks>().Opener.Open(url);

    public static bool OpenStorePage(Runtime runtime) => Open(runtime, runtime.Require<GameLinks>().StorePage);

    public static bool OpenPrivacyPolicy(Runtime runtime) => Open(runtime, runtime.Require<GameLinks>().PrivacyPolicy);
}
