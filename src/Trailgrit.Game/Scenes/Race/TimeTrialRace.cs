using Trailgrit.Game.Ghosts;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// Turns the race scene into a time trial: the screen that counts down, releases and judges, the
/// drift scorer and the lap timer on the player's car, and the targets of the chosen route. The race
/// scene leaves out the start gate and the opponents when it builds one (see <see cref="RaceMode"/>).
/// </summary>
public static class TimeTrialRace
{
    /// <summary>
    /// How much slower than the smoothest a clean lap is in each environment, by environment index:
    /// the town's tight corners, the night's short sight and the desert's loose sand all cost time.
    /// </summary>
    private static readonly float[] Roughness = [1f, 1.04f, 1.06f, 1.04f, 1.05f];

    /// <summary>Builds the time trial on the chosen car and route; returns the screen, whose pause the race's pause button opens.</summary>
    public static GameUI Build(Scene scene, CarPhysics player, WaypointRoute route, RaceSetup choices, GameObject raceCamera, IReadOnlyList<GameObject> startLines)
    {
        var lap = RouteLine.Locate(route, route[0].Position).Length;
        var ui = TimeTrialScreen.Build(scene, StarTimes.ForLap(lap, Roughness[choices.Environment]));
        ui.Setup = choices;
        ui.RaceCamera = raceCamera;
        ui.StartLine = startLines;

        var road = TrackEnvironments.All[choices.Environment].Routes[choices.Route];
        var scorer = player.GameObject.AddComponent<VehicleControl>();
        scorer.Route = route;
        scorer.RoadHalfWidth = road.OffRoadBeyond;
        var timer = player.GameObject.AddComponent<AIVehicle>();
        timer.Route = route;
        timer.Laps = choices.Laps;
        GhostRace.Add(scene, player, timer, choices, ui);
        return ui;
    }
}
