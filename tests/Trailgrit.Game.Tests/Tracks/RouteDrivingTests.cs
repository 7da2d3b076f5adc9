/*
 * Drives one computer opponent round each route of each place in a headless host and checks that
 * it laps in time without being reset. The scene callback builds the track, switches on its root
 * and the tested route, and only then adds the car and its driver. EveryRoute also feeds the route
 * tests of other classes here.
 */
using Trailgrit.Game.Content;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Tracks;

public sealed class RouteDrivingTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> EveryRoute()
    {
        var data = new TheoryData<int, int>();
        // Gives pairs of indexes: two places with two routes and one route yield (0, 0), (0, 1)
        // and (1, 0).
        for (var e = 0; e < TrackEnvironments.All.Count; e++)
            for (var r = 0; r < TrackEnvironments.All[e].Routes.Count; r++)
                data.Add(e, r);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryRoute))]
    public void A_computer_driver_laps_the_route_from_the_grid_without_a_reset_in_40_to_90_seconds(int environment, int route)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        OpponentDriver? driver = null;
        host.LoadScene(scene =>
        {
            var built = TrackBuilder.Build(scene, TrackEnvironments.All[environment]);
            built.Root.SetActive(true);
            built.Routes[route].SetActive(true);
            // The slot belongs to the place, not the route, so each of its routes is driven from
            // the same spot.
            var (spot, facing) = TrackLayout.Of(TrackEnvironments.All[environment]).PlayerSlot;
            var car = RaceCars.Create(scene, "Driver", 0, ShowroomJeeps.Paints[0], spot, facing);
            driver = car.GameObject.AddComponent<OpponentDriver>();
            driver.Route = built.Routes[route].GetComponent<WaypointRoute>();
        });
        var count = driver!.Route!.Count;
        // A reset ends the wait as well, so lapped alone does not prove a clean lap; the reset
        // count is checked on its own below.
        var lapped = host.RunUntil(() => driver.WaypointsPassed >= count || driver.ResetCount > 0, 150);
        output.WriteLine($"{TrackEnvironments.All[environment].Name} route {route + 1}: {driver.WaypointsPassed}/{count} waypoints, " +
                         $"{host.Time.Time:F1} s, resets {driver.ResetCount}, length {TrackLayout.Of(TrackEnvironments.All[environment]).Routes[route].Length:F0} m, at {driver.Transform.Position}");
        Assert.True(lapped, "the lap ends within 150 s");
        Assert.Equal(0, driver.ResetCount);
        Assert.InRange(host.Time.Time, 40.0, 90.0);
    }
}
