/*
 * Feeds hand-picked distances to a splits counter and checks which waypoint each step reports, and
 * at what time. Square builds the route in a headless scene, and its corner order gives the
 * waypoints their numbers. The counter remembers earlier steps, so each drive needs a new one and
 * its steps must be fed in order.
 */
using System.Numerics;
using Trailgrit.Game.Ghosts;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Ghosts;

/// <summary>When a car counts as passing a waypoint, on a square route of 100 m sides run anticlockwise from the origin.</summary>
public sealed class WaypointSplitsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private WaypointRoute Square()
    {
        // Filled in by the scene callback, which has run by the time LoadScene returns.
        WaypointRoute route = null!;
        _host.LoadScene(scene =>
        {
            route = scene.CreateObject("Route").AddComponent<WaypointRoute>();
            // The first corner is number 0 and stands on the line, so number 1 is at 100 m.
            foreach (var (x, z) in new[] { (0f, 0f), (100f, 0f), (100f, 100f), (0f, 100f) })
            {
                var waypoint = scene.CreateObject("Waypoint", route.Transform);
                waypoint.Transform.Position = new Vector3(x, 0f, z);
                route.Add(waypoint.Transform);
            }
        });
        return route;
    }

    public static TheoryData<string, float[], int[]> Drives() => new()
    {
        // Distances along the route, one per step; the waypoints stand at 100, 200 and 300 m, the line at 0 and 400.
        { "in order, one a step", [90f, 110f, 190f, 210f, 290f, 310f], [-1, 1, -1, 2, -1, 3] },
        { "from a grid behind the line, over it by wrapping", [390f, 395f, 5f, 50f], [-1, -1, -1, -1] },
        { "back over a waypoint and on again counts it once", [90f, 110f, 90f, 110f, 150f], [-1, 1, -1, -1, -1] },
        { "two in one step are both passed, the later told", [90f, 95f, 205f, 210f, 290f, 310f], [-1, -1, 2, -1, -1, 3] },
        { "the wrong way round", [110f, 90f, 10f, 390f, 310f, 290f], [-1, -1, -1, -1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_waypoint_is_passed_once_in_order_going_forwards(string drive, float[] along, int[] passed)
    {
        var splits = new WaypointSplits(Square());
        // Steps are half a second apart, and -1 means that no waypoint was passed. ToArray runs
        // the stateful calls once each, in order.
        var got = along.Select((a, i) => splits.Advance(a, i * 0.5f, out _)).ToArray();
        Assert.True(passed.SequenceEqual(got), $"{drive}: passed {string.Join(", ", got)}");
    }

    [Fact]
    public void The_moment_of_passing_is_taken_between_the_two_steps_and_a_new_lap_counts_afresh()
    {
        var splits = new WaypointSplits(Square());
        splits.Advance(80f, 2f, out _);
        Assert.Equal(1, splits.Advance(120f, 3f, out var at));
        // Going from 80 m to 120 m between 2 s and 3 s puts the 100 m waypoint halfway, at 2.5 s.
        Assert.Equal(2.5f, at, 4);
        // This jump takes the car past the remaining waypoints to just before the line, ready for
        // the new lap.
        splits.Advance(395f, 10f, out _);
        splits.NewLap();
        splits.Advance(5f, 0.2f, out _);
        Assert.Equal(1, splits.Advance(101f, 2.2f, out at));
        // From 5 m to 101 m is 96 m in 2 s, and the waypoint lies 95 m along it, so it is passed
        // at about 2.179 s.
        Assert.Equal(0.2f + 2f * 95f / 96f, at, 4);
    }
}
