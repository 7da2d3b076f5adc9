/*
 * Drives a jeep round a small square route in a headless host and checks how the opponent driver
 * follows waypoints, keeps its speed limit and recovers when stuck, overturned or reset. Each test
 * calls Course to load the scene, then adds the driver itself, so the driver always joins a scene
 * that is already loaded. It then sets the car's pose or the driver's counters and advances the
 * host by Step or RunUntil. OnRoute is the shared test of a finished recovery.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Tests.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Platform.Tests.Vehicles;

public sealed class OpponentDriverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene or clock carries
    /// over between them. At 0.02 s a frame, a six-second allowance is 300 frames.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_driver_added_at_run_time_passes_waypoints_in_order_and_wraps()
    {
        var (car, route) = Course(wall: false);
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        // The driver has its route as soon as it is added: nothing here assigns one and no frame
        // has run yet.
        Assert.Same(route, driver.Route);
        // A non-zero start shows that passes are added to the existing count. With four waypoints
        // the run ends at 12, five passes on: 0, 1, 2, 3 and 0 again, which leaves waypoint 1 as
        // the next.
        driver.WaypointsPassed = 7;

        Assert.True(_host.RunUntil(() => driver.WaypointsPassed >= 7 + route.Count + 1, 120));
        Assert.Equal(1, driver.CurrentWaypoint);
        Assert.Equal(0, driver.ResetCount);
    }

    [Fact]
    public void The_speed_limit_holds_the_car_down()
    {
        var (car, _) = Course(wall: false);
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        driver.LimitSpeed = true;
        driver.MaximumSpeed = 30f;
        var top = 0f;
        // The condition doubles as a probe, sampling the speed each time it is checked, and the
        // result is ignored because only the peak matters.
        _host.RunUntil(() =>
        {
            top = MathF.Max(top, car.Speed);
            return _host.Time.Time > 20;
        }, 30);
        // The lower bound fails a car that hardly drove; the upper one leaves 2 of overshoot above
        // the limit of 30.
        Assert.InRange(top, 20f, 32f);
    }

    [Fact]
    public void A_driver_nose_against_a_wall_is_back_on_the_route_within_six_seconds()
    {
        var (car, route) = Course(wall: true);
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        // Nose against the wall beside the route, the waypoint behind its right shoulder.
        car.Transform.SetPositionAndRotation(new Vector3(-10.5f, 0.6f, 30f), MathUtil.Euler(0f, -90f, 0f));
        // From here waypoint 1 at (0, 60) lies 30 m to the car's right and 10.5 m behind it, while
        // the wall's face is 2.5 m ahead of the car's centre.
        driver.CurrentWaypoint = 1;
        var back = _host.RunUntil(() => OnRoute(car, driver, route), 6);
        Assert.True(back, $"at {car.Transform.Position}, speed {car.Speed:F1}, resets {driver.ResetCount}");
    }

    [Fact]
    public void A_car_shoved_wide_past_its_waypoint_drives_on_without_a_reset()
    {
        var (car, route) = Course(wall: false);
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        // Pushed off its line by the pack onto the run-off: 13 m out and just past waypoint 1, still going
        // at 45 km/h up the first leg. It counts the waypoint and turns for the next, rather than back.
        car.Transform.SetPositionAndRotation(new Vector3(13f, 0.6f, 62f), Quaternion.Identity);
        car.Body!.Velocity = car.Transform.Forward * (45f / 3.6f);
        driver.CurrentWaypoint = 1;
        driver.WaypointsPassed = 1;

        _host.Step();
        // One frame must be enough to count the waypoint, taking the preset 1 to 2; the third pass
        // then needs the drive to (60, 60).
        Assert.Equal(2, driver.WaypointsPassed);
        Assert.True(_host.RunUntil(() => driver.WaypointsPassed >= 3, 8), $"at {car.Transform.Position}, waypoint {driver.CurrentWaypoint}, resets {driver.ResetCount}");
        Assert.Equal(0, driver.ResetCount);
    }

    [Fact]
    public void A_driver_on_its_roof_is_put_back_upright_at_its_last_waypoint_within_six_seconds()
    {
        var (car, route) = Course(wall: false);
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        // Heading for waypoint 2 makes waypoint 1 the last one passed, which is where the reset
        // should put the car.
        driver.CurrentWaypoint = 2;
        car.Transform.SetPositionAndRotation(new Vector3(30f, 1.5f, 50f), MathUtil.Euler(0f, 0f, 180f));
        // The run stops in the frame the reset is counted, so the pose is checked before the car
        // can drive away from the waypoint.
        Assert.True(_host.RunUntil(() => driver.ResetCount == 1, 6));
        var last = route[1].Position;
        Assert.InRange(Vector3.Distance(car.Transform.Position with { Y = 0f }, last with { Y = 0f }), 0f, 1f);
        Assert.True(car.Transform.Up.Y > 0.99f);
        var toNext = Vector3.Normalize((route[2].Position - last) with { Y = 0f });
        // A dot product above 0.99 allows about 8° of error; the next leg runs along +X.
        Assert.True(Vector3.Dot(car.Transform.Forward, toNext) > 0.99f);
        Assert.True(_host.RunUntil(() => OnRoute(car, driver, route), 4));
    }

    [Fact]
    public void A_reset_lands_clear_of_another_car_parked_on_the_waypoint()
    {
        var (car, route) = Course(wall: false);
        var parked = CarBuilder.CreateJeep(_host.Runtime.Scenes.Active, "Parked", route[0].Position with { Y = 0.6f }, Quaternion.Identity);
        _host.Step();
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        // Aiming at waypoint 1 sends the reset back to waypoint 0, where the other jeep stands.
        driver.CurrentWaypoint = 1;
        driver.ResetToRoute();
        _host.Step();
        var gap = Vector3.Distance(car.Transform.Position with { Y = 0f }, parked.Transform.Position with { Y = 0f });
        Assert.True(gap > 5f, $"gap {gap:F1} m");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_under_a_bridge_lands_on_the_road_below_and_one_on_the_bridge_on_its_deck(bool onDeck)
    {
        // Looked for from 50 m up, the ground under a waypoint beneath a bridge was its deck: the car was put back on top.
        var (car, route) = Course(wall: false);
        const float deckTop = 6.5f;
        var deck = _host.Runtime.Scenes.Active.CreateObject("Deck");
        // The deck is 1 m thick, so its centre at 6 m puts its top at 6.5 m and its underside at
        // 5.5 m.
        deck.Transform.Position = route[1].Position with { Y = deckTop - 0.5f };
        deck.AddComponent<BoxCollider>().Size = new Vector3(26f, 1f, 30f);
        // The waypoint's height is all that differs between the two cases, so the reset has to
        // choose its surface from that.
        if (onDeck)
            route[1].Position = route[1].Position with { Y = deckTop + 0.5f };
        _host.Step();
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        driver.CurrentWaypoint = 2;
        driver.ResetToRoute();
        _host.Step();
        var ground = onDeck ? deckTop : 0f;
        Assert.InRange(car.Transform.Position.Y, ground, ground + 1.5f);
    }

    [Fact]
    public void A_reset_moved_up_a_ramp_past_cars_on_the_waypoint_lands_on_the_ramp()
    {
        // Put back 12 m further up a steep ramp at the waypoint's height, the ground was looked for from
        // inside the ramp and found under it: the car stood in the ramp.
        var (car, route) = Course(wall: false);
        const float slope = 0.35f;
        // Height of the ramp at z: -2.5 m at its foot (z = -10) and 15 m at its top (z = 40), with
        // the flat ground still lying beneath the raised part.
        static float Ramp(float z) => 1f + slope * z;
        var scene = _host.Runtime.Scenes.Active;
        scene.CreateObject("Ramp").AddComponent<MeshCollider>().SetMesh(
            [new Vector3(-15f, Ramp(-10f), -10f), new Vector3(15f, Ramp(-10f), -10f), new Vector3(-15f, Ramp(40f), 40f), new Vector3(15f, Ramp(40f), 40f)],
            [0, 2, 1, 1, 2, 3]);
        route[0].Position = new Vector3(0f, Ramp(0f) + 0.5f, 0f);
        route[1].Position = new Vector3(0f, Ramp(30f) + 0.5f, 30f);
        // Jeeps at z = 0 and z = 6 fill the first places, so the reset should land near z = 12.
        // The ramp is 5.2 m high there, 3.7 m above the waypoint's own height of 1.5 m. The
        // handbrake keeps the jeeps from rolling down the slope.
        foreach (var z in (ReadOnlySpan<float>)[0f, 6f])
            CarBuilder.CreateJeep(scene, "Parked", new Vector3(0f, Ramp(z) + 0.6f, z), Quaternion.Identity).Handbrake = 1f;
        _host.Step();
        var driver = car.GameObject.AddComponent<OpponentDriver>();
        driver.CurrentWaypoint = 1;
        driver.ResetToRoute();
        // Read before another step, so that physics cannot move the car from where the reset
        // placed it.
        var at = car.Transform.Position;
        Assert.InRange(at.Z, 11f, 13f);
        Assert.InRange(at.Y, Ramp(at.Z), Ramp(at.Z) + 1.5f);
    }

    /// <summary>Upright, under way and heading for its waypoint with nothing in between.</summary>
    private bool OnRoute(CarPhysics car, OpponentDriver driver, WaypointRoute route)
    {
        // An up component of 0.9 allows a lean of about 26°.
        if (car.Transform.Up.Y < 0.9f || car.ForwardSpeed < 8f || driver.IsReversing)
            return false;
        var target = route[driver.CurrentWaypoint].Position;
        var to = (target - car.Transform.Position) with { Y = 0f };
        // Compared in plan only, so height differences don't count; 0.7 accepts a heading up to
        // about 45° off.
        if (Vector3.Dot(Vector3.Normalize(to), car.Transform.Forward) < 0.7f)
            return false;
        // The ray runs level from 1 m above the car's position, low enough to meet the 2 m wall
        // when the car stands on the ground.
        var eye = car.Transform.Position + Vector3.UnitY;
        return !_host.Runtime.Require<PhysicsWorld>().RayCast(eye, to, out _, to.Length(), ignore: car.Transform);
    }

    /// <summary>A flat square with a route round it (0,0) → (0,60) → (60,60) → (60,0); optionally a wall beside the first leg.</summary>
    private (CarPhysics Car, WaypointRoute Route) Course(bool wall)
    {
        CarPhysics? car = null;
        WaypointRoute? route = null;
        _host.LoadScene(scene =>
        {
            PhysicsFixtures.Ground(scene, "Ground", new Vector2(30f, 30f), new Vector2(200f, 200f), friction: 1f);
            if (wall)
            {
                var w = scene.CreateObject("Wall");
                // The wall covers z = 10 to 50, its near face at x = -13, leaving the first leg
                // along x = 0 clear.
                w.Transform.Position = new Vector3(-13.5f, 1f, 30f);
                w.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 40f);
            }
            var routeObject = scene.CreateObject("Route");
            route = routeObject.AddComponent<WaypointRoute>();
            // The order of adding sets the indices the tests use: route[1] is (0, 60).
            foreach (var p in new[] { new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0.5f, 60f), new Vector3(60f, 0.5f, 60f), new Vector3(60f, 0.5f, 0f) })
            {
                var waypoint = scene.CreateObject("Waypoint", routeObject.Transform);
                waypoint.Transform.Position = p;
                route.Add(waypoint.Transform);
            }
            // Starts 5 m short of waypoint 0 and facing it, so a fresh driver passes that one
            // first.
            car = CarBuilder.CreateJeep(scene, "Jeep", new Vector3(0f, 0.6f, -5f), Quaternion.Identity);
        });
        // Both are set inside the callback, so this relies on LoadScene having run it before
        // returning.
        return (car!, route!);
    }
}
