using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Rewards;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game;

/// <summary>
/// The game's composition root: every system and service the scenes resolve, installed once when the
/// game starts, before the first scene loads.
/// </summary>
public static class GameServices
{
    public static void Install(Runtime runtime, AppSettings settings)
    {
        PlatformServices.Install(runtime);
        AdsManager.Install(runtime, new SimulatedAdService(runtime, settings.Ads.Fill));
        GameLinks.Install(runtime, new UrlOpener(runtime.Log), settings);
        QualityPresets.Install(runtime);
        // The race's laps and opponents as last chosen, for a run that starts in the race.
        if (runtime.Store is { } store)
            RaceSetup.Current.ReadSaved(store);
    }
}
