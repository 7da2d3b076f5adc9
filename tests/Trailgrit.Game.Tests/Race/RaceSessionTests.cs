/*
 * Runs a race headless with a player's car and two joined drivers, and checks how waypoint counts
 * and finishes decide their places. The scene callback fills the captured locals while LoadScene
 * runs, so they are set by the time the waypoint counts are written.
 */
using Trailgrit.Game.Race;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Race;

public sealed class RaceSessionTests
{
    [Fact]
    public void Places_follow_waypoints_passed_and_a_finish_keeps_its_place()
    {
        using var host = new HeadlessHost();
        RaceSession session = null!;
        OpponentDriver fast = null!;
        OpponentDriver slow = null!;
        host.LoadScene(scene =>
        {
            var player = scene.CreateObject("Player").AddComponent<CarPhysics>();
            session = RaceSession.Start(scene, new RaceSetup { Laps = 2, Opponents = 3 }, player);
            fast = scene.CreateObject("Fast").AddComponent<CarPhysics>().GameObject.AddComponent<OpponentDriver>();
            slow = scene.CreateObject("Slow").AddComponent<CarPhysics>().GameObject.AddComponent<OpponentDriver>();
            session.Join(fast);
            session.Join(slow);
        });
        // The joined cars sit at 1 and 2, in the order of the Join calls.
        var (me, first, last) = (session.Player, session.Cars[1], session.Cars[2]);

        // Opponents' progress comes from their drivers; the player's from the race's own counting.
        fast.WaypointsPassed = 12;
        slow.WaypointsPassed = 4;
        me.WaypointsPassed = 7;
        host.Step(3);
        Assert.Equal((2, 1, 3), (session.PlaceOf(me), session.PlaceOf(first), session.PlaceOf(last)));

        session.Finish(first);
        // 20 is more than the winner's 12, yet first place is already taken, so the player stays
        // second.
        me.WaypointsPassed = 20;
        Assert.Equal((2, 1), (session.PlaceOf(me), session.PlaceOf(first)));
        Assert.False(session.IsFinished);

        session.Finish(me);
        // A repeated finish must not hand out another place.
        session.Finish(me);
        slow.WaypointsPassed = 30;
        host.Step(3);
        Assert.True(session.IsFinished);
        Assert.Equal((2, 2), (me.FinishPlace, session.PlaceOf(me)));
        Assert.Equal(3, session.PlaceOf(last));
    }
}
