using Trailgrit.Game.Garage;
using Trailgrit.Game.Rewards;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game;

/// <summary>The services the game's scenes find on the runtime, installed once when the game starts.</summary>
public static class GameServices
{
    public static void Install(Runtime runtime, AppSettings settings)
    {
        AdsManager.Install(runtime, new SimulatedAdService(runtime, settings.Ads.Fill));
        GameLinks.Install(runtime, new UrlOpener(runtime.Log), settings);
        QualityPresets.Install(runtime);
    }
}
