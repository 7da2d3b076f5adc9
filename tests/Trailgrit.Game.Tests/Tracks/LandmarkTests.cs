/*
 * Checks the structures that Landmarks.Of returns for a place: their solid boxes keep off the
 * roads, their tops can be seen from much of each lap, and the start structures differ by name
 * from place to place. The first structure in the list is taken as the start and the rest as
 * landmarks, so the tests depend on that order. The two route tests get their cases from
 * RouteDrivingTests.EveryRoute and do their geometry in the level plane or against the land's
 * height, without building a scene.
 */
using System.Numerics;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Tests.Tracks;

public sealed class LandmarkTests
{
    [Theory]
    [MemberData(nameof(RouteDrivingTests.EveryRoute), MemberType = typeof(RouteDrivingTests))]
    public void No_start_or_landmark_box_reaches_the_road_or_its_run_off(int environment, int route)
    {
        // Every point of each box's footprint, a metre apart and its edges included: a big box's
        // corners can all be clear while its side crosses the road.
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]);
        var routeLayout = layout.Routes[route];
        // Measured from the centre line, so a gap below zero is how far a box reaches past the
        // run-off's outer edge.
        var clear = routeLayout.Description.Width * 0.5f + TrackLayout.RunOff;
        var centre = routeLayout.Centre.Select(p => new Vector2(p.X, p.Z)).ToArray();
        var intruders = new List<string>();
        foreach (var structure in Landmarks.Of(layout))
        {
            foreach (var box in structure.Blockers)
            {
                var gap = Footprint(box).Min(p => DistanceToLoop(centre, p)) - clear;
                if (gap < 0f)
                    intruders.Add($"{structure.Name} box at ({box.Centre.X:F0}, {box.Centre.Z:F0}) {-gap:F1} m in");
            }
        }
        Assert.Empty(intruders);
    }

    [Theory]
    [MemberData(nameof(RouteDrivingTests.EveryRoute), MemberType = typeof(RouteDrivingTests))]
    public void A_landmark_is_in_sight_from_most_of_the_lap(int environment, int route)
    {
        // In sight: the top of some landmark nearer than the fog's end and the lightest graphics
        // level's draw distance (260 m), the line to it from a driver's eyes clear of the land.
        var description = TrackEnvironments.All[environment];
        var layout = TrackLayout.Of(description);
        var tops = Landmarks.Of(layout).Skip(1).Select(s => Top(s)).ToArray();
        Assert.NotEmpty(tops);
        var waypoints = layout.Routes[route].Waypoints;
        // The eyes are taken to be one metre above the waypoint, and a single visible top is
        // enough for it to count.
        var seen = waypoints.Count(w => tops.Any(top => InSight(layout, w + Vector3.UnitY, top, MathF.Min(description.Look.FogEnd, 260f))));
        Assert.True(seen >= waypoints.Count * 0.6f, $"a landmark is in sight from {seen} of {waypoints.Count} waypoints");
    }

    [Fact]
    public void Each_place_has_its_own_start_structure()
    {
        var starts = TrackEnvironments.All.Select(e => Landmarks.Of(TrackLayout.Of(e))[0].Name).ToArray();
        Assert.Equal(starts.Length, starts.Distinct().Count());
    }

    private static IEnumerable<Vector2> Footprint(Landmarks.Blocker box)
    {
        var half = box.Size * 0.5f;
        // One point more than the whole metres rounded up, so both edges are included and the step
        // is at most a metre: a 2.5 m side gets 4 points, 0.83 m apart. The sides must be longer
        // than zero, as nx - 1 and nz - 1 are divisors.
        var nx = (int)MathF.Ceiling(box.Size.X) + 1;
        var nz = (int)MathF.Ceiling(box.Size.Z) + 1;
        for (var i = 0; i < nx; i++)
        {
            for (var k = 0; k < nz; k++)
            {
                var local = new Vector3(-half.X + box.Size.X * i / (nx - 1), 0f, -half.Z + box.Size.Z * k / (nz - 1));
                var world = box.Centre + Vector3.Transform(local, box.Rotation);
                yield return new Vector2(world.X, world.Z);
            }
        }
    }

    private static float DistanceToLoop(Vector2[] loop, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var ab = loop[(i + 1) % loop.Length] - a;
            // How far along the segment the nearest point lies, held between its ends. The small
            // floor keeps two samples at the same place from dividing zero by zero.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static Vector3 Top(Landmarks.Structure structure)
    {
        var positions = structure.Solid.Positions;
        var top = positions.MaxBy(p => p.Y);
        return top;
    }

    private static bool InSight(TrackLayout layout, Vector3 eye, Vector3 target, float fogEnd)
    {
        if (Vector3.Distance(eye, target) > fogEnd)
            return false;
        // Leaves out the first and last fiftieth of the line, so the ground right at the eye or at
        // the landmark does not hide it. Only the land can block the view here, not props or other
        // structures.
        for (var t = 0.02f; t < 0.98f; t += 0.01f)
        {
            var p = Vector3.Lerp(eye, target, t);
            if (p.Y < layout.Height(p.X, p.Z))
                return false;
        }
        return true;
    }
}
