using System.Numerics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>Where a point stands against a closed route, seen from above.</summary>
/// <param name="Along">Metres along the route from its first waypoint to the nearest point.</param>
/// <param name="Aside">Metres from the route's centre line.</param>
/// <param name="Direction">The route's direction there, level and of unit length.</param>
/// <param name="Length">The length of one lap, metres.</param>
public readonly record struct RoutePlace(float Along, float Aside, Vector3 Direction, float Length);

/// <summary>A route's waypoints as a closed line on the ground: the measure the lap timer and the penalty read.</summary>
public static class RouteLine
{
    /// <summary>The nearest point of the closed line through the route's waypoints to <paramref name="position"/>, heights ignored.</summary>
    public static RoutePlace Locate(WaypointRoute route, Vector3 position)
    {
        var count = route.Count;
        if (count < 2)
            return new RoutePlace(0f, 0f, Vector3.UnitZ, 0f);
        var point = Flat(position);
        var best = new RoutePlace(0f, float.PositiveInfinity, Vector3.UnitZ, 0f);
        var start = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = Flat(route[i].Position);
            var b = Flat(route[(i + 1) % count].Position);
            var segment = b - a;
            var length = segment.Length();
            if (length < 1e-4f)
                continue;
            var direction = segment / length;
            var t = Math.Clamp(Vector2.Dot(point - a, direction), 0f, length);
            var aside = Vector2.Distance(point, a + direction * t);
            if (aside < best.Aside)
                best = new RoutePlace(start + t, aside, new Vector3(direction.X, 0f, direction.Y), 0f);
            start += length;
        }
        return best with { Length = start };
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
