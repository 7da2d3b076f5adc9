using Trailgrit.Game.Config;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game.Run;

/// <summary>
/// The web pages the menus open (the store page, the privacy policy, addresses bound to buttons),
/// through the platform's URL opener. The host installs it once with the app's settings.
/// </summary>
public sealed class GameLinks : IRuntimeSystem
{
    private GameLinks(UrlOpener opener, AppSettings settings)
    {
        Opener = opener;
        Settings = settings;
    }

    public UrlOpener Opener { get; }

    /// <summary>Where <see cref="OpenStorePage"/> and <see cref="OpenPrivacyPolicy"/> lead.</summary>
    public AppSettings Settings { get; }

    /// <summary>Installs the links, at start-up, with the opener and settings of this run.</summary>
    public static GameLinks Install(Runtime runtime, UrlOpener opener, AppSettings settings)
    {
        var links = new GameLinks(opener, settings);
        runtime.AddSystem(links);
        return links;
    }

    /// <summary>Opens an address; false (with one log line) when the opener refused it.</summary>
    public static bool Open(Runtime runtime, string? url) => runtime.Require<GameLinks>().Opener.Open(url);

    public static bool OpenStorePage(Runtime runtime) => Open(runtime, runtime.Require<GameLinks>().Settings.StorePage);

    public static bool OpenPrivacyPolicy(Runtime runtime) => Open(runtime, runtime.Require<GameLinks>().Settings.PrivacyPolicy);
}
