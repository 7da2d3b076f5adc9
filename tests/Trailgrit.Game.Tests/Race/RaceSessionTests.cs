using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Race;

public sealed class RaceSessionTests
{
    [Fact]
    public void Places_follow_waypoints_passed_and_the_finish_is_the_order_over_the_line()
    {
        using var host = new HeadlessHost();
        RaceSession session = null!;
        OpponentDriver fast = null!;
        OpponentDriver slow = null!;
        var finished = new List<RaceCar>();
        host.LoadScene(scene =>
        {
            // Two laps of a straight out and back: the last waypoint, on the line, at the origin; the route runs along +z there.
            var route = scene.CreateObject("Route").AddComponent<WaypointRoute>();
            foreach (var z in new[] { 50f, 100f, -50f, 0f })
            {
                var waypoint = scene.CreateObject("Waypoint", route.Transform);
                waypoint.Transform.Position = new Vector3(0f, 0f, z);
                route.Add(waypoint.Transform);
            }
            var player = scene.CreateObject("Player").AddComponent<CarPhysics>();
            session = RaceSession.Start(scene, new RaceSetup { Laps = 2, Opponents = 3 }, player);
            fast = scene.CreateObject("Fast").AddComponent<CarPhysics>().GameObject.AddComponent<OpponentDriver>();
            slow = scene.CreateObject("Slow").AddComponent<CarPhysics>().GameObject.AddComponent<OpponentDriver>();
            session.Join(fast);
            session.Join(slow);
            session.SetFinish(route, laps: 2);
            session.Finished += finished.Add;
        });
        var (me, first, last) = (session.Player, session.Cars[1], session.Cars[2]);
        void At(RaceCar car, float z) => car.Car.Transform.Position = new Vector3(3f, 0.5f, z);

        // Opponents' progress comes from their drivers; the player's from the race's own counting.
        fast.WaypointsPassed = 12;
        slow.WaypointsPassed = 4;
        me.WaypointsPassed = 7;
        At(me, -10f);
        At(first, -10f);
        At(last, -10f);
        host.Step(3);
        Assert.Equal((2, 1, 3), (session.PlaceOf(me), session.PlaceOf(first), session.PlaceOf(last)));

        // Over the line with a lap to go is no finish; with every waypoint behind it, it is.
        At(me, 2f);
        host.Step();
        Assert.Null(me.FinishPlace);
        fast.WaypointsPassed = 8;
        At(first, 1f);
        host.Step();
        Assert.Equal([first], finished);
        me.WaypointsPassed = 20;
        Assert.Equal((2, 1), (session.PlaceOf(me), session.PlaceOf(first)));
        Assert.False(session.IsFinished);

        // The player, counted past the line already, finishes at the next look; a car taken out of the race never does.
        host.Runtime.Destroy(last.Car.GameObject);
        slow.WaypointsPassed = 30;
        At(last, 5f);
        host.Step(3);
        Assert.True(session.IsFinished);
        Assert.Equal([first, me], finished);
        Assert.Equal((2, 2, 1), (me.FinishPlace, session.PlaceOf(me), me.FinishOrder));
        Assert.Null(last.FinishPlace);
    }
}
