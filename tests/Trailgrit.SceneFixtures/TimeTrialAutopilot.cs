using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.SceneFixtures;

/// <summary>
/// A time trial driven by a computer driver, for the window's tests: the fixture chooses one lap of
/// the desert's first route, loads the race scene and, once the player's car is up, puts a driver
/// at its wheel in place of the keys, one that takes the bends too fast and slides through them.
/// The race runs as the game's own scene, so it keys and pays as a player's.
/// </summary>
public sealed class TimeTrialAutopilot : Behaviour
{
    public const string SceneName = "time-trial-autopilot";

    /// <summary>The same time trial with the player at the keys, to race the ghost an autopilot's lap left.</summary>
    public const string AtKeysSceneName = "time-trial-keys";

    /// <summary>False when the player drives.</summary>
    public bool Drives { get; set; } = true;

    public static void Build(Scene scene) => Build(scene, drives: true);

    public static void BuildAtKeys(Scene scene) => Build(scene, drives: false);

    private static void Build(Scene scene, bool drives)
    {
        scene.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Mode = RaceMode.TimeTrial, Environment = 3, Route = 0, Laps = 1 };
        scene.CreateObject("Autopilot").AddComponent<TimeTrialAutopilot>().Drives = drives;
    }

    protected override void OnStart()
    {
        Runtime.Scenes.KeepAcrossLoads(GameObject);
        Runtime.Scenes.Load(GameScenes.Race);
    }

    protected override void OnFrame()
    {
        if (!Drives || Runtime.Require<VehicleRegistry>().ActivePlayerCar is not { } car || car.GetComponent<OpponentDriver>() is not null)
            return;
        if (car.GetComponent<AIVehicle>() is not { Route: { } route })
            return;
        if (car.GetComponent<PlayerCarInput>() is { } keys)
            keys.Enabled = false;
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        driver.Route = route;
        // Into the bends faster than the tyres hold, so that it slides through them as a player drifting does.
        driver.CorneringGrip = 10f;
    }
}
