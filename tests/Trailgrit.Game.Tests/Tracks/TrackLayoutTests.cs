using System.Numerics;
using Trailgrit.Game.Tracks;

namespace Trailgrit.Game.Tests.Tracks;

public sealed class TrackLayoutTests
{
    public static TheoryData<int> EveryEnvironment() => new(Enumerable.Range(0, TrackEnvironments.All.Count));

    [Theory]
    [MemberData(nameof(EveryEnvironment))]
    public void Every_route_is_a_closed_road_10_to_14_metres_wide_from_one_start_line_with_room_for_the_grid(int index)
    {
        var environment = TrackEnvironments.All[index];
        var layout = TrackLayout.Of(environment);
        Assert.True(environment.Routes.Count >= 2);
        Assert.True(layout.GridSlots.Count >= 8);
        foreach (var route in layout.Routes)
        {
            Assert.InRange(route.Description.Width, 10f, 14f);
            // Smoothing the bends moves a route by a hand's breadth at most on the shared straight.
            Assert.Equal(layout.StartLine, route.PointAt(0f), new Vector3Comparer(0.5f));
            // The last waypoint is the start line: passing it ends a lap.
            Assert.True(Vector2.Distance(Level(route.Waypoints[^1]), Level(layout.StartLine)) < 1f);
            Assert.All(route.Waypoints.Zip(route.Waypoints.Skip(1)), pair => Assert.InRange(Vector3.Distance(pair.First, pair.Second), 15f, 30f));
            Assert.All(route.Description.NitroBottles.Concat(route.Description.SpeedZones), f => Assert.InRange(f, 0.05f, 0.95f));
            // The first speed setter hands out the scene's speeds and with them ends the difficulty's
            // extra: placed soon after the start it left the strengthened opponents a few seconds of it.
            Assert.True(route.Description.SpeedZones.Min() * route.Length >= 600f, $"{route.Description.Name}: the first speed setter lies {route.Description.SpeedZones.Min() * route.Length:F0} m from the start");
        }
        foreach (var (slot, _) in layout.GridSlots.Append(layout.PlayerSlot))
        {
            var (distance, _) = layout.NearestRoad(slot.X, slot.Z);
            Assert.True(distance < 4f, $"grid slot {slot} stands on the road");
            Assert.True(Vector3.Dot(slot - layout.StartLine, layout.StartDirection) < -5f, "the grid stands behind the start line");
        }
    }

    [Theory]
    [MemberData(nameof(EveryEnvironment))]
    public void No_road_has_a_step_in_it_or_its_run_off_where_another_road_runs_close_by(int index)
    {
        // Two roads side by side at different heights once met in a bank as steep as a wall,
        // inside the edge of the lower one: a car on its edge stopped dead against the land.
        var layout = TrackLayout.Of(TrackEnvironments.All[index]);
        foreach (var route in layout.Routes)
        {
            var reach = route.Description.Width * 0.5f + TrackLayout.RunOff - 1f;
            var steepest = (Slope: 0f, At: Vector3.Zero);
            for (var i = 0; i < route.Centre.Length; i++)
            {
                var fraction = i / (float)route.Centre.Length;
                var (here, left) = (route.PointAt(fraction), route.LeftAt(fraction));
                for (var across = -reach; across < reach; across += 1f)
                {
                    var p = here + left * across;
                    // On a bridge the road is its deck, over the ground of the road below.
                    var sideways = MathF.Abs(layout.SurfaceHeight(p.X + left.X, p.Y, p.Z + left.Z) - layout.SurfaceHeight(p.X, p.Y, p.Z));
                    if (sideways > steepest.Slope)
                        steepest = (sideways, p);
                }
            }
            Assert.True(steepest.Slope < 0.45f, $"{route.Description.Name}: slope {steepest.Slope:F2} at {steepest.At}");
        }
    }

    [Theory]
    [MemberData(nameof(EveryEnvironment))]
    public void No_hump_throws_a_car_at_racing_speed_further_than_30_metres(int index)
    {
        // A hump on a climb that crests soon after, or at the top of one, launched the pack at
        // 110 km/h and more over the falling road beyond: 50 m and more through the air, and the
        // cars landed on their roofs. A car is taken to leave the hump's face along its slope
        // and fly as a stone until it meets the road again.
        const float speed = 110f / 3.6f;
        var layout = TrackLayout.Of(TrackEnvironments.All[index]);
        foreach (var route in layout.Routes)
        {
            var line = route.Centre;
            var n = line.Length;
            foreach (var hump in route.Description.Humps)
            {
                var (longest, from) = (0f, 0f);
                var centre = (int)(hump.At * n);
                var reach = (int)(hump.Length / (route.Length / n));
                for (var i = centre - reach; i <= centre + reach; i++)
                {
                    var (before, here) = (line[(i - 1 + n) % n], line[(i + n) % n]);
                    var slope = (here.Y - before.Y) / Vector2.Distance(Level(before), Level(here));
                    var across = speed / MathF.Sqrt(1f + slope * slope);
                    var (flown, k) = (0f, i);
                    while (flown < 200f)
                    {
                        var (p, q) = (line[(k + n) % n], line[(k + 1 + n) % n]);
                        flown += Vector2.Distance(Level(p), Level(q));
                        k++;
                        var t = flown / across;
                        if (here.Y + across * slope * t - 4.9f * t * t < q.Y)
                            break;
                    }
                    if (flown > longest)
                        (longest, from) = (flown, (i + n) % n / (float)n);
                }
                Assert.True(longest <= 30f, $"{route.Description.Name}: the hump at {hump.At} throws a car {longest:F0} m from {from:F3}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(EveryEnvironment))]
    public void No_crest_of_a_road_is_sharper_than_a_car_at_85_km_h_keeps_its_wheels_on(int index)
    {
        // Over a crest whose road fell away faster than a car falls, the pack left the ground at
        // 90 km/h on Moonlight Sprint and came down sideways in the bend behind it. The bend of the
        // road over the crest is taken between chords of 20 m, leaving out the humps, which are there to be jumped.
        const float speed = 85f / 3.6f;
        const int chord = 10;
        var layout = TrackLayout.Of(TrackEnvironments.All[index]);
        foreach (var route in layout.Routes)
        {
            var line = route.Centre;
            var n = line.Length;
            var sharpest = (Radius: float.MaxValue, At: 0f);
            for (var i = 0; i < n; i++)
            {
                var fraction = i / (float)n;
                if (route.Description.Humps.Any(h => MathF.Abs(fraction - h.At) * route.Length < h.Length))
                    continue;
                var (before, here, after) = (line[(i - chord + n) % n], line[i], line[(i + chord) % n]);
                var bend = Climb(before, here) - Climb(here, after);
                // The chords' middles lie half the span apart; the road turns through the bend between them.
                var radius = Vector2.Distance(Level(before), Level(after)) * 0.5f / bend;
                if (bend > 0f && radius < sharpest.Radius)
                    sharpest = (radius, fraction);
            }
            Assert.True(sharpest.Radius >= speed * speed / 9.81f, $"{route.Description.Name}: a crest of {sharpest.Radius:F0} m radius at {sharpest.At:F3}");
        }
    }

    [Fact]
    public void The_ground_under_a_point_is_the_collider_grid_the_wheels_touch()
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[TrackEnvironments.Hills]);
        var cell = layout.Environment.Terrain.CellSize;
        // The array is indexed row first, [z, x], while Height takes x before z.
        Assert.Equal(layout.Heights[10, 12], layout.Height(12 * cell, 10 * cell), 4);
        // Inside a cell the height is on the cell's two triangles, split along the diagonal from (x+1, z) to (x, z+1).
        var a = layout.Heights[10, 12];
        var b = layout.Heights[10, 13];
        var d = layout.Heights[11, 12];
        // The offsets 0.25 + 0.25 stay below 1, so the point is on the triangle at corner a,
        // giving 0.5a + 0.25b + 0.25d. The fourth corner must not contribute, as it would in
        // bilinear blending.
        Assert.Equal(a + (b - a) * 0.25f + (d - a) * 0.25f, layout.Height(12.25f * cell, 10.25f * cell), 3);
    }

    private static Vector2 Level(Vector3 v) => new(v.X, v.Z);

    /// <summary>The angle the road climbs at from one point to another, radians.</summary>
    private static float Climb(Vector3 from, Vector3 to) => MathF.Atan2(to.Y - from.Y, Vector2.Distance(Level(from), Level(to)));

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x with { Y = 0f }, y with { Y = 0f }) <= tolerance;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps equal points
        /// from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
