/*
 * Tests the place where the two modern routes cross, in three ways: the gap between the roads, the
 * road and surface found at a point of a given height, and a simulated drive over and under the
 * deck. The first two read only the track layout; the drive builds the scene, switches it on, adds
 * the car and then its driver, and samples the wheels each frame until it has passed the crossing.
 * Crossings works out where the centre lines meet, while Beside starts from the crossing that the
 * bridge layout itself gives.
 */
using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Content;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Tracks;

/// <summary>The modern routes' bridge: one road over the other, each car on its own.</summary>
public sealed class BridgeTests(ITestOutputHelper output)
{
    private static readonly TrackEnvironment Modern = TrackEnvironments.All[TrackEnvironments.Modern];

    [Fact]
    public void Where_the_modern_routes_cross_one_passes_over_the_other_with_headroom_for_a_jeep_and_its_camera()
    {
        // The two routes crossed level: one road ran through the other's bend at its own height.
        var layout = TrackLayout.Of(Modern);
        // Route 1 has to be the road on top: were the order changed, the differences below would
        // turn negative and the headroom check would fail.
        var (upper, lower) = (layout.Routes[1], layout.Routes[0]);
        // Max needs one crossing with enough height, and throws when Crossings yields none, so
        // routes that no longer cross fail here too.
        var apart = Crossings(upper, lower).Max(c => c.Upper - c.Lower);
        Assert.True(apart >= BridgeLayout.Headroom + BridgeLayout.DeckThickness, $"the roads are {apart:F1} m apart where they cross");

        // All across the lower road, wherever the deck is over it, the deck's underside clears it.
        var half = lower.Description.Width * 0.5f;
        // Stays at float.MaxValue if no deck is found over the road, which the upper bound of 8 m
        // at the end then rejects.
        var lowest = float.MaxValue;
        for (var i = 0; i < lower.Centre.Length; i++)
        {
            var left = Vector3.Cross(lower.DirectionAtSample(i), Vector3.UnitY);
            for (var across = -half; across <= half; across += 1f)
            {
                // The sweep runs from one edge to the other, so it doesn't matter to which side
                // the cross product points.
                var p = lower.Centre[i] + left * across;
                var road = layout.Height(p.X, p.Z);
                // Asked from 100 m above the road, so that a deck in between is found first; where
                // there is none the answer is the road itself, and the 1 m margin below skips it.
                var deck = layout.SurfaceHeight(p.X, road + 100f, p.Z);
                if (deck > road + 1f)
                    lowest = MathF.Min(lowest, deck - BridgeLayout.DeckThickness - road);
            }
        }
        Assert.InRange(lowest, BridgeLayout.Headroom, 8f);
    }

    /// <summary>
    /// The second and fourth rows are the same level point, 9 m from the upper road's centre and 2
    /// m from the lower's. Only the height differs: at the deck's top it is the verge of route 1,
    /// on the ground the road of route 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 9f, true, 1, GroundZone.Road)]
    [InlineData(9f, 2f, true, 1, GroundZone.Verge)]
    [InlineData(2f, 9f, false, 0, GroundZone.Verge)]
    [InlineData(9f, 2f, false, 0, GroundZone.Road)]
    public void A_point_on_the_deck_or_under_it_is_on_the_road_at_its_height(float fromUpper, float fromLower, bool onDeck, int route, GroundZone zone)
    {
        // Looked up by their level position alone, a wheel on the deck's run-off read the road below,
        // and one on the lower road's run-off the deck overhead.
        var layout = TrackLayout.Of(Modern);
        var bridge = layout.Bridges.Single();
        var (p, lowerRoad) = Beside(bridge, fromUpper, fromLower);
        var surface = onDeck ? bridge.Top : layout.Height(p.X, p.Z);
        var point = p with { Y = surface + 0.4f };
        Assert.Equal((zone, route), TyreSurfaces.ZoneAt(layout, point));
        Assert.InRange(layout.SurfaceHeight(point.X, point.Y, point.Z) - surface, -0.05f, 0.05f);
        // The height check above compares the layout with itself in the cases under the deck, so
        // this one ties that ground to the lower road's own height.
        Assert.True(onDeck || surface < lowerRoad + 1f, "under the deck the ground is the lower road's");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_computer_driver_crosses_on_its_own_road_at_its_own_height_with_its_wheels_on_asphalt(int route)
    {
        var layout = TrackLayout.Of(Modern);
        var bridge = layout.Bridges.Single();
        var own = layout.Routes[route];
        var crossing = Level(bridge.Upper.AtSample(bridge.Crossing));
        var count = own.Waypoints.Count;
        var nearest = Enumerable.Range(0, count).MinBy(i => Vector2.Distance(Level(own.Waypoints[i]), crossing));
        // Three waypoints before the crossing, wrapped round the lap: with 20 waypoints and the
        // nearest being 1, (1 - 3 + 20) % 20 gives 18.
        var start = (nearest - 3 + count) % count;
        using var host = new HeadlessHost(frameSeconds: 0.02);
        CarPhysics? car = null;
        OpponentDriver? driver = null;
        host.LoadScene(scene =>
        {
            var built = TrackBuilder.Build(scene, Modern);
            built.Root.SetActive(true);
            built.Routes[route].SetActive(true);
            var (here, next) = (own.Waypoints[start], own.Waypoints[(start + 1) % count]);
            // The facing is levelled before it is used, so that a slope between the two waypoints
            // does not pitch the car.
            car = RaceCars.Create(scene, "Driver", 0, ShowroomJeeps.Paints[0], here with { Y = here.Y - 0.5f }, MathUtil.LookRotation((next - here) with { Y = 0f }, Vector3.UnitY));
            driver = car.GameObject.AddComponent<OpponentDriver>();
            driver.Route = built.Routes[route].GetComponent<WaypointRoute>();
            driver.CurrentWaypoint = (start + 1) % count;
        });
        // Level puts the world's Z into the vector's Y, so crossing.Y is the z argument here.
        var road = route == bridge.Upper.Index ? bridge.Top : layout.Height(crossing.X, crossing.Y);
        var heights = new List<float>();
        var strays = new List<string>();
        host.RunUntil(() =>
        {
            var at = car!.Transform.Position;
            if (Vector2.Distance(Level(at), crossing) < 6f)
                heights.Add(at.Y - road);
            foreach (var wheel in car.Wheels)
            {
                // A wheel in the air has no ground to judge, and beyond the deck's half length the
                // two roads no longer lie over each other.
                if (!wheel.Grounded || Vector2.Distance(Level(wheel.ContactPoint), crossing) > bridge.DeckHalf)
                    continue;
                // Its road or the run-off beside it, and asphalt under the tyres where it is on the road.
                var (zone, onRoute) = TyreSurfaces.ZoneAt(layout, wheel.ContactPoint);
                var surface = TyreSurfaces.At(layout, TrackEnvironments.Modern, wheel.ContactPoint);
                // The verge of its own route is allowed on any surface; land, the other route, or
                // its own road without asphalt is a stray.
                if (onRoute != route || zone == GroundZone.Land || (zone == GroundZone.Road && surface != TyreSurface.Asphalt))
                    strays.Add($"a wheel at {wheel.ContactPoint} on route {onRoute}'s {zone}, {surface}");
            }
            // The first target is two waypoints before the crossing, so six passed takes the car
            // three beyond it. A reset ends the run early, and the checks below then report it.
            return driver!.WaypointsPassed >= 6 || driver.ResetCount > 0;
        }, 30);
        output.WriteLine($"{own.Description.Name}: {driver!.WaypointsPassed} waypoints, heights over its road at the crossing {string.Join(", ", heights.Select(h => h.ToString("F2")))}");
        Assert.Equal(0, driver.ResetCount);
        Assert.True(driver.WaypointsPassed >= 6, "it drives on past the bridge");
        Assert.NotEmpty(heights);
        Assert.All(heights, h => Assert.InRange(h, -0.5f, 2f));
        Assert.True(strays.Count == 0, string.Join("; ", strays.Take(3)));
    }

    /// <summary>A level point these metres from the upper road's centre line and from the lower's, by the crossing, and the lower road's height nearest it.</summary>
    private static (Vector3 Point, float LowerRoad) Beside(BridgeLayout bridge, float fromUpper, float fromLower)
    {
        var centre = bridge.Upper.AtSample(bridge.Crossing);
        var lower = bridge.Lower;
        var sample = Enumerable.Range(0, lower.Centre.Length).MinBy(i => Vector2.Distance(Level(lower.Centre[i]), Level(centre)));
        // The roads cross square: along the one is across the other.
        var point = centre + lower.DirectionAtSample(sample) * fromUpper + bridge.Upper.DirectionAtSample((int)bridge.Crossing) * fromLower;
        return (point, lower.Centre[sample].Y);
    }

    /// <summary>Where the centre lines cross at more than 30°, and each road's height there.</summary>
    private static IEnumerable<(float Upper, float Lower)> Crossings(RouteLayout upper, RouteLayout lower)
    {
        var (a, b) = (upper.Centre, lower.Centre);
        for (var i = 0; i < a.Length; i++)
        {
            for (var j = 0; j < b.Length; j++)
            {
                var (p, q) = (a[i], b[j]);
                var (r, s) = (a[(i + 1) % a.Length] - p, b[(j + 1) % b.Length] - q);
                // The level cross product of the two segments, which is zero when they are
                // parallel and could not be divided by.
                var cross = r.X * s.Z - r.Z * s.X;
                if (MathF.Abs(cross) < 1e-6f)
                    continue;
                // Solves p + r·t = q + s·u in the level plane. For p (0, 0), r (2, 0), q (1, -1)
                // and s (0, 2), cross is 4 and both t and u are 0.5: they meet halfway along each.
                var t = ((q.X - p.X) * s.Z - (q.Z - p.Z) * s.X) / cross;
                var u = ((q.X - p.X) * r.Z - (q.Z - p.Z) * r.X) / cross;
                // The ranges leave out 1, so a crossing right on a sample belongs to the segment
                // that starts there and is not counted twice. The cross product is the lengths
                // times the sine of the angle, and a sine above 0.5 means more than 30°.
                if (t is >= 0f and < 1f && u is >= 0f and < 1f && MathF.Abs(cross) > 0.5f * Level(r).Length() * Level(s).Length())
                    yield return (p.Y + r.Y * t, q.Y + s.Y * u);
            }
        }
    }

    private static Vector2 Level(Vector3 v) => new(v.X, v.Z);
}
