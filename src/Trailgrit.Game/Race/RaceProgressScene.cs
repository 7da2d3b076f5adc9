using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// Puts the race's progress into a race scene that has its route and cars: the player's
/// progress with its labels and result panel, each opponent's own lap count, and the mini map
/// with a marker per opponent in its paint.
/// </summary>
public static class RaceProgressScene
{
    /// <param name="scene">The race scene being built.</param>
    /// <param name="player">The player's car.</param>
    /// <param name="opponents">Every opponent car the race may have, the map's marker slots in this order.</param>
    /// <param name="route">The race's route.</param>
    /// <param name="onButton">What the result panel's "Home", "Restart" and "WatchAd" do.</param>
    public static PlayerPosition Add(Scene scene, CarPhysics player, IReadOnlyList<CarPhysics> opponents, WaypointRoute route, Action<string> onButton)
    {
        var progress = player.GameObject.AddComponent<PlayerPosition>();
        var hud = RaceResultScreens.BuildHud(scene, progress);
        RaceResultScreens.BuildResultPanel(scene, progress, onButton);
        var markers = new List<(GameObject, Color)>(opponents.Count);
        foreach (var car in opponents)
        {
            var own = car.GameObject.GetComponent<KeshAIPlayerPosition>() ?? car.GameObject.AddComponent<KeshAIPlayerPosition>();
            // The opponent counts its laps by the same radius its driver steers by, so it stops where it finishes.
            if (car.GameObject.GetComponent<OpponentDriver>() is { } driver)
                own.nextWaypointPassRadius = (int)driver.PassRadius;
            markers.Add((car.GameObject, PaintOf(car)));
        }
        var points = new List<System.Numerics.Vector3>(route.Count);
        foreach (var waypoint in route.Waypoints)
            points.Add(waypoint.Position);
        MiniMapScreen.Build(scene, hud, points, markers);
        if (player.GameObject.GetComponent<NosExtended>() is { } nitro)
            NitroScreen.Build(scene, hud, nitro);
        return progress;
    }

    /// <summary>The colour of a jeep's painted body, for its marker; white for a car without one.</summary>
    private static Color PaintOf(CarPhysics car) =>
        car.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).FirstOrDefault(r => r.Name == "Body")?.Material?.Color
        ?? Color.White;
}
