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
        var moved = new List<(RaceCar Car, int Place)>();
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
            // A third opponent that never moves, far short of the line: a field of three is ranked.
            var parked = scene.CreateObject("Parked").AddComponent<CarPhysics>();
            parked.Transform.Position = new Vector3(3f, 0.5f, -500f);
            session.Join(parked.GameObject.AddComponent<OpponentDriver>());
            session.SetFinish(route);
            session.Finished += finished.Add;
            session.PlaceChanged += car => moved.Add((car, car.Place));
        });
        var (me, first, last) = (session.Player, session.Cars[1], session.Cars[2]);
        void At(RaceCar car, float z) => car.Car.Transform.Position = new Vector3(3f, 0.5f, z);

        // Opponents' progress comes from their drivers; the player's from the race's own counting. An
        // opponent's place is among the opponents.
        fast.WaypointsPassed = 12;
        slow.WaypointsPassed = 4;
        me.WaypointsPassed = 7;
        At(me, -10f);
        At(first, -10f);
        At(last, -10f);
        host.Step(3);
        Assert.Equal((2, 1, 2, 3), (me.Place, first.Place, last.Place, session.Cars[3].Place));
        Assert.Equal([(me, 2), (last, 2), (session.Cars[3], 3)], moved);

        // Level with the car ahead is still behind it; one waypoint more is ahead, and level again stays ahead.
        me.WaypointsPassed = 12;
        host.Step();
        Assert.Equal(2, me.Place);
        me.WaypointsPassed = 13;
        host.Step();
        Assert.Equal(1, me.Place);
        fast.WaypointsPassed = 13;
        host.Step();
        Assert.Equal(1, me.Place);
        fast.WaypointsPassed = 12;
        me.WaypointsPassed = 7;

        // Over the line with a lap to go is no finish; with every waypoint behind it, it is.
        At(me, 2f);
        host.Step();
        Assert.Null(me.FinishPlace);
        fast.WaypointsPassed = 8;
        At(first, 1f);
        host.Step();
        Assert.Equal([first], finished);
        // A car over the line stays ahead of every car still racing, whatever the counts say.
        me.WaypointsPassed = 20;
        At(me, -10f);
        host.Step();
        Assert.Equal((2, 1), (me.Place, first.Place));
        Assert.False(session.IsFinished);

        // The player, with every waypoint counted, finishes as it goes over; a car taken out of the race never does.
        At(me, 2f);
        host.Runtime.Destroy(last.Car.GameObject);
        slow.WaypointsPassed = 30;
        At(last, 5f);
        host.Step(3);
        Assert.True(session.IsFinished);
        Assert.Equal([first, me], finished);
        Assert.Equal((2, 2, 1), (me.FinishPlace, me.Place, me.FinishOrder));
        Assert.Null(last.FinishPlace);
    }

    [Fact]
    public void The_finish_flags_by_their_class_wide_names_land_in_the_race_of_the_game_that_raises_them()
    {
        using var one = new HeadlessHost();
        using var two = new HeadlessHost();
        RaceSession Race(HeadlessHost host, bool raise)
        {
            RaceSession session = null!;
            host.LoadScene(scene =>
            {
                session = RaceSession.Start(scene, new RaceSetup(), scene.CreateObject("Player").AddComponent<CarPhysics>());
                if (raise)
                    scene.CreateObject("Finish").AddComponent<FlagRaiser>();
            });
            return session;
        }
        // The second race starts last: a name that answered with the race started last would lower the first's flags.
        var raised = Race(one, raise: true);
        var quiet = Race(two, raise: false);

        Parallel.Invoke(() => one.Step(3), () => two.Step(3));

        Assert.Equal((true, true), (raised.FinishForMiniMap, raised.FinishForOpponents));
        Assert.Equal((false, false), (quiet.FinishForMiniMap, quiet.FinishForOpponents));
    }

    /// <summary>Raises the finish flags by their class-wide names, as the player's finish does.</summary>
    private sealed class FlagRaiser : Platform.Core.Behaviour
    {
        protected internal override void OnFrame()
        {
            PlayerPosition.IsLapComplete = true;
            PlayerPosition.IslapComplete2 = true;
        }
    }
}
