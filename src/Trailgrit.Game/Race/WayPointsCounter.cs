using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// Counts the waypoints and laps any moving object passes, by the same pass rule as the cars'
/// progress, without places or a finish; its counters are there to be looked at.
/// </summary>
public sealed class WayPointsCounter : Behaviour
{
    /// <summary>The route counted; the scene's route when the scene gives none.</summary>
    public WaypointRoute? waypointsContainer;

    public int currentWaypoint;
    public int totalWaypointPassed;
    public int lap;
    public int nextWaypointPassRadius = 40;

    public void Navigation()
    {
        if (waypointsContainer is not { Count: > 0 } route)
            return;
        if (!RaceProgress.IsPassed(Transform, route[currentWaypoint].Position, nextWaypointPassRadius))
            return;
        currentWaypoint++;
        totalWaypointPassed++;
        if (currentWaypoint < route.Count)
            return;
        currentWaypoint = 0;
        lap++;
    }

    protected override void OnStart() => waypointsContainer ??= FindObjectOfType<WaypointRoute>();

    protected override void OnPhysicsStep() => Navigation();
}
