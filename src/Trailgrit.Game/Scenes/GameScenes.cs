using System.Globalization;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Rewards;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>Options of a run that change what the scenes contain.</summary>
/// <param name="Developer">Adds developer-only controls (free currency and such).</param>
/// <param name="Settings">The app's settings (advert slots, links); the defaults when null.</param>
public sealed record GameOptions(bool Developer = false, AppSettings? Settings = null);

/// <summary>Every scene of the game, by index and name. Scene 0 is the one the game starts in.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const string MenuName = "MainScene";

    /// <summary>The race. Until its tracks exist it is the sandbox, driven with the car and statistics chosen in the garage.</summary>
    public const int Race = 1;
    public const string RaceName = "Race";

    public const int Sandbox = 3;
    public const string SandboxName = "sandbox";

    public const int Showcase = 4;
    public const string ShowcaseName = "showcase";

    public static void Register(SceneManager scenes, GameOptions options)
    {
        scenes.Register(Menu, MenuName, scene => MenuScene.Build(scene, options));
        scenes.Register(Race, RaceName, BuildRaceStandIn);
        scenes.Register(Sandbox, SandboxName, SandboxScene.Build);
        scenes.Register(Showcase, ShowcaseName, scene => ShowcaseScene.Build(scene, ShowcasePanel.Build));
    }

    private static void BuildRaceStandIn(Scene scene)
    {
        SandboxScene.Build(scene);
        if (scene.FindRoot("PlayerJeep")?.GetComponent<CarPhysics>() is not { } car)
            return;
        var setup = RaceSetup.Current;
        var offer = Economy.Cars[Math.Clamp(setup.Car, 0, Economy.Cars.Count - 1)];
        var statistics = setup.Statistics.Or(offer.Base);
        (car.MaximumSpeed, car.EngineTorque, car.BrakeTorque, car.HighSpeedSteerAngle) = statistics;
        var session = RaceSession.Start(scene, setup, car);
        foreach (var o in scene.Objects)
            if (o.GetComponent<OpponentDriver>() is { } opponent)
                session.Join(opponent);
        var progress = RaceProgressScene.Add(scene, car, [.. session.Cars.Skip(1).Select(c => c.Car)], scene.FindRoot("Route")!.GetComponent<WaypointRoute>()!, name =>
        {
            switch (name)
            {
                case "Home":
                    scene.Runtime.Scenes.Load(Menu);
                    break;
                case "Restart":
                    scene.Runtime.Scenes.Load(Race);
                    break;
                case "WatchAd":
                    AdsManager.Instance.ShowRewardedVideoAd();
                    break;
            }
        });
        progress.ControlsScreen = progress.MobileDragPanel = scene.Objects.First(o => o.GetComponent<TouchControls>() is not null);
        scene.Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture, $"race stand-in: the sandbox with {offer.Name} at {car.MaximumSpeed} km/h"));
    }
}
