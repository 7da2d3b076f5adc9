using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The rules of a car's progress: when a waypoint counts as passed, and which fields are ranked (the
/// places themselves are the race's <see cref="RaceSession"/>'s).
/// </summary>
public static class RaceProgress
{
    /// <summary>
    /// A waypoint is passed when, lifted or lowered to the mover's height and seen from the mover,
    /// it lies nearer than the radius: for a mover at unit scale, the distance on the level.
    /// </summary>
    public static bool IsPassed(Transform mover, Vector3 waypoint, float radius) =>
        mover.InverseTransformPoint(waypoint with { Y = mover.Position.Y }).Length() < radius;

    /// <summary>
    /// The start of a car's waypoint step: true when the car has reached its next waypoint. A
    /// missing or empty route says so in the log, each step, and nothing is passed.
    /// </summary>
    public static bool ReachedNext(Behaviour car, [NotNullWhen(true)] WaypointRoute? route, int currentWaypoint, float radius)
    {
        if (route is null)
        {
            car.Runtime.Log.Write("Waypoints Container Couldn't Found!");
            return false;
        }
        if (route.Count == 0)
        {
            car.Runtime.Log.Write("Waypoints Container Doesn't Have Any Waypoints!");
            return false;
        }
        return IsPassed(car.Transform, route[currentWaypoint].Position, radius);
    }

    /// <summary>Places are kept only in races of 1, 3, 5 or 7 opponents, the counts the garage offers.</summary>
    public static bool IsRankedField(int cars) => cars is 1 or 3 or 5 or 7;

    /// <summary>Every active object tagged "AIVehicle" and its computer driver, slot for slot.</summary>
    public static (GameObject[] Cars, OpponentDriver?[] Drivers) FindOpponents(Runtime runtime)
    {
        GameObject[] cars = [.. runtime.FindObjectsWithTag(OpponentTag)];
        var drivers = new OpponentDriver?[cars.Length];
        for (var i = 0; i < cars.Length; i++)
            drivers[i] = cars[i].GetComponent<OpponentDriver>();
        return (cars, drivers);
    }

    /// <summary>The tag of every computer opponent's car.</summary>
    public const string OpponentTag = "AIVehicle";
}
