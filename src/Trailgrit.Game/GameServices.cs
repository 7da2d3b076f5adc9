using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Promotion;
using Trailgrit.Game.Race;
using Trailgrit.Game.Replay;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Net;
using Trailgrit.Platform.Os;
using WheelsSystem;

namespace Trailgrit.Game;

/// <summary>
/// The game's composition root: every system and service the scenes resolve, installed once when the
/// game starts, before the first scene loads.
/// </summary>
public static class GameServices
{
    /// <summary>Every action of the jeep and the quad bike that keys and buttons are bound to, in the Controls page's order.</summary>
    public static IReadOnlyList<ControlAction> ControlActions { get; } = [.. RaceBindings.All, .. QuadBindings.All, .. ReplayBindings.All];

    /// <summary>
    /// Installs every service; the cross-promotion feed is fetched with <paramref name="web"/>, or a
    /// real HTTP client when it is null. The player's keys are read from and saved to the settings
    /// file at <paramref name="settingsPath"/>; without one they stay at their defaults and are never saved.
    /// </summary>
    public static void Install(Runtime runtime, AppSettings settings, IWebClient? web = null, string? settingsPath = null)
    {
        PlatformServices.Install(runtime);
        AdsManager.Install(runtime, new SimulatedAdService(runtime, settings.Ads.Fill));
        CrossPromotionManager.Install(runtime, web ?? new HttpWebClient());
        GameLinks.Install(runtime, new UrlOpener(runtime.Log), settings.StorePage, settings.PrivacyPolicy);
        QualityPresets.Install(runtime);
        Wallet.Install(runtime);
        ControlsFile.Install(runtime, ControlActions, settingsPath);
        var races = RaceHandOff.Install(runtime);
        if (runtime.Store is { } store)
        {
            // Before the first scene, whichever it is: a run that starts in a race is paid on top of the purse.
            StartingPurse.GiveOnce(store, runtime.Require<Wallet>());
            // The race as last chosen, laps and opponents as saved, for a run that starts in the race.
            races.Setup = KeshMainHandler.ChosenRace(store);
        }
    }
}
