using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// Puts the race's progress on the race screen: the result panel, the place badge, the mini map
/// with a marker per pool car in its paint, and the nitro's gauge, sign, effect and pick-up sound.
/// </summary>
public static class RaceProgressScene
{
    /// <param name="scene">The race scene being built.</param>
    /// <param name="progress">The player's progress, on the player's car.</param>
    /// <param name="hud">The race screen's canvas.</param>
    /// <param name="opponents">Every opponent car the race may have, the map's marker slots in this order.</param>
    /// <param name="route">The race's route.</param>
    /// <param name="onButton">What the result panel's "Home", "Restart" and "WatchAd" do.</param>
    public static void Add(Scene scene, PlayerPosition progress, RectTransform hud, IReadOnlyList<GameObject> opponents, WaypointRoute route, Action<string> onButton)
    {
        RaceResultScreens.BuildResultPanel(scene, progress, onButton);
        progress.PlayerPositionTextHead = RaceResultScreens.PlaceBadge(hud);
        var markers = new List<(GameObject, Color)>(opponents.Count);
        foreach (var car in opponents)
            markers.Add((car, PaintOf(car)));
        var points = new List<System.Numerics.Vector3>(route.Count);
        foreach (var waypoint in route.Waypoints)
            points.Add(waypoint.Position);
        MiniMapScreen.Build(scene, hud, points, markers);
        if (progress.GameObject.GetComponent<NosExtended>() is { } nitro)
            NitroScreen.Build(scene, hud, nitro);
    }

    /// <summary>The colour of a jeep's painted body, for its marker; white for a car without one.</summary>
    private static Color PaintOf(GameObject car) =>
        car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).FirstOrDefault(r => r.Name == "Body")?.Material?.Color
        ?? Color.White;
}
