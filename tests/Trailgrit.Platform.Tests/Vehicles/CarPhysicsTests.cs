/*
 * Tests the jeep's driving physics on a flat road by comparing measured distances, times and
 * angles with what simple mechanics or a second run predicts. A test builds road and jeep, lets
 * the car settle on its wheels, sets its inputs or velocity, and runs the headless host for a time
 * or until a condition holds. Tests that compare several runs use helpers with a host of their own
 * for each run, so each starts from the same state. Speeds read from the car are in km/h while
 * body velocities are in m/s, hence the divisions by 3.6.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Tests.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Platform.Tests.Vehicles;

public sealed class CarPhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(600f)]
    [InlineData(1200f)]
    public void Braking_from_100_kmh_stops_within_the_distance_the_brake_torque_implies(float brakeTorque)
    {
        var car = FlatRoadWithJeep();
        car.BrakeTorque = brakeTorque;
        car.MaximumSpeed = 150f;
        // The jeep is created half a metre up; this second lets it drop and settle before it is
        // given its speed.
        _host.Advance(1);
        car.Body!.Velocity = car.Transform.Forward * (100f / 3.6f);
        var start = car.Transform.Position;
        car.Brake = 1f;

        Assert.True(_host.RunUntil(() => car.Speed < 0.5f, 30));

        var braking = car.Wheels.Count;
        // Each wheel's brake force is torque over radius, and all wheels brake, so a = n·T / (r·m)
        // and the distance is v² / 2a. At 27.8 m/s, a deceleration of 10 m/s² would need about
        // 38.6 m. Doubling the torque halves the distance, which is why two torques are tried.
        var deceleration = brakeTorque * braking / (car.WheelRadius * car.Body.Mass);
        var expected = MathF.Pow(100f / 3.6f, 2f) / (2f * deceleration);
        var travelled = Vector3.Distance(start, car.Transform.Position);
        Assert.InRange(travelled, expected * 0.9f, expected * 1.1f);
        Assert.True(car.Transform.Up.Y > 0.95f, "the car stays on its wheels");
    }

    [Fact]
    public void More_engine_torque_reaches_a_speed_sooner_and_no_car_passes_its_top_speed()
    {
        var weak = TimeTo60(engineTorque: 300f, out var weakTop);
        var strong = TimeTo60(engineTorque: 700f, out var strongTop);
        // A run that never reached 60 km/h returns NaN, and a comparison with NaN is false, so
        // that failure is caught here too.
        Assert.True(strong < weak * 0.75f, $"strong {strong:F2} s, weak {weak:F2} s");
        // The weak engine only has to get past 60 and may still be gaining speed at the end, while
        // the strong one must have arrived at its limit of 80. Both may overshoot by half a km/h.
        Assert.InRange(weakTop, 60f, 80.5f);
        Assert.InRange(strongTop, 79f, 80.5f);
    }

    [Fact]
    public void A_torque_boost_drives_like_a_stronger_engine_up_to_the_same_top_speed()
    {
        var plain = TimeTo60(engineTorque: 350f, out _);
        var boosted = TimeTo60(engineTorque: 350f, out var boostedTop, torqueBoost: 1f);
        var stronger = TimeTo60(engineTorque: 700f, out _);
        Assert.True(boosted < plain * 0.75f, $"boosted {boosted:F2} s, plain {plain:F2} s");
        // A boost of 1 adds the engine's torque once more, 350 × (1 + 1) = 700, so the two times
        // must agree to a tenth of a second.
        Assert.Equal(stronger, boosted, 0.1f);
        Assert.InRange(boostedTop, 79f, 80.5f);
    }

    [Fact]
    public void The_drawn_wheels_sit_on_the_ground_spin_and_steer()
    {
        var car = FlatRoadWithJeep();
        _host.Advance(1);
        var front = car.Wheels[0];
        Assert.True(front.Grounded);
        Assert.Equal(car.WheelRadius, front.Visual.Position.Y, 0.05f);

        car.Throttle = 1f;
        car.Steering = 1f;
        _host.Advance(1);
        Assert.True(car.CurrentSteerAngle > 10f);
        // Wrapping keeps the difference right across the 0/360 seam: a wheel at 5° on a car at
        // 355° gives -350, which wraps to 10.
        var turned = MathUtil.Wrap180(front.Visual.EulerAngles.Y - car.Transform.EulerAngles.Y);
        Assert.Equal(car.CurrentSteerAngle, turned, 2f);
        var spin = front.SpinAngle;
        _host.Step();
        Assert.NotEqual(spin, front.SpinAngle);
    }

    [Fact]
    public void A_car_that_cannot_be_controlled_ignores_its_inputs()
    {
        var car = FlatRoadWithJeep();
        car.CanControl = false;
        car.Throttle = 1f;
        _host.Advance(2);
        Assert.True(car.Speed < 1f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void A_car_coasting_on_soft_ground_stops_within_the_distance_its_rolling_drag_implies(float drag)
    {
        var car = FlatRoadWithJeep();
        car.Ground = new Everywhere(new GroundFeel(1f, drag));
        _host.Advance(1);
        car.Body!.Velocity = car.Transform.Forward * (60f / 3.6f);
        var start = car.Transform.Position;

        // Neither throttle nor brake is set, so the drag of the ground has to do the stopping.
        Assert.True(_host.RunUntil(() => car.Speed < 0.5f, 30));

        // The wheels' loads add up to the car's weight on level ground.
        var expected = MathF.Pow(60f / 3.6f, 2f) / (2f * drag * 9.81f);
        // The mass cancels out, leaving v² / (2·drag·g): from 16.7 m/s about 142 m at a drag of
        // 0.1 and 47 m at 0.3.
        Assert.InRange(Vector3.Distance(start, car.Transform.Position), expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void Loose_ground_holds_a_turning_car_less()
    {
        var firm = TurnedAfterTwoSeconds(GroundFeel.Firm);
        var loose = TurnedAfterTwoSeconds(new GroundFeel(0.4f, 0f));
        Assert.True(loose < firm * 0.75f, $"loose {loose:F0}°, firm {firm:F0}°");
    }

    /// <summary>Degrees a jeep's path turns in two seconds on full lock from 60 km/h, on ground that feels as given.</summary>
    private static float TurnedAfterTwoSeconds(GroundFeel feel)
    {
        using var host = new HeadlessHost();
        var car = FlatRoadWithJeep(host);
        car.Ground = new Everywhere(feel);
        // Equal angles for low and high speed keep the lock the same as the car slows, so the two
        // runs differ only in the feel of the ground.
        car.SteerAngle = car.HighSpeedSteerAngle = 30f;
        host.Advance(1);
        car.Body!.Velocity = car.Transform.Forward * (60f / 3.6f);
        static float Way(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;
        var way = Way(car.Body.Velocity);
        car.Steering = 1f;
        host.Advance(2);
        // This compares the direction of travel, not of the nose, so a car that spins while
        // sliding straight on counts as hardly turning. The measure holds for turns up to 180°.
        return MathF.Abs(MathUtil.Wrap180(Way(car.Body.Velocity) - way));
    }

    private sealed class Everywhere(GroundFeel feel) : IGroundFeel
    {
        public GroundFeel At(Vector3 point) => feel;
    }

    /// <summary>
    /// Returns the seconds from opening the throttle to 60 km/h, or NaN if that speed is never
    /// reached, and gives the highest speed seen through topSeen.
    /// </summary>
    private float TimeTo60(float engineTorque, out float topSeen, float torqueBoost = 0f)
    {
        using var host = new HeadlessHost();
        var car = FlatRoadWithJeep(host);
        car.EngineTorque = engineTorque;
        car.TorqueBoost = torqueBoost;
        car.MaximumSpeed = 80f;
        host.Advance(1);
        car.Throttle = 1f;
        var start = host.Time.Time;
        var top = 0f;
        var reached = double.NaN;
        host.RunUntil(() =>
        {
            // The condition doubles as a per-frame observer. It ends the run only after 40 s, well
            // past the 60 km/h mark, so that the top speed has time to show; only the first
            // crossing sets the time.
            top = MathF.Max(top, car.Speed);
            if (double.IsNaN(reached) && car.Speed >= 60f)
                reached = host.Time.Time - start;
            return host.Time.Time - start > 40;
        }, 60);
        topSeen = top;
        return (float)reached;
    }

    private CarPhysics FlatRoadWithJeep() => FlatRoadWithJeep(_host);

    /// <summary>A jeep at the start of a long flat road; <paramref name="extra"/> adds to the scene as it is built.</summary>
    internal static CarPhysics FlatRoadWithJeep(HeadlessHost host, Action<Scene, CarPhysics>? extra = null)
    {
        CarPhysics? car = null;
        host.LoadScene(scene =>
        {
            PhysicsFixtures.Ground(scene, "Road", new Vector2(0f, 900f), new Vector2(60f, 2000f), friction: 1f);
            car = CarBuilder.CreateJeep(scene, "Jeep", new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            // The extra part runs once the car exists but still during loading, so a camera can be
            // set to follow it before the first frame.
            extra?.Invoke(scene, car);
        });
        return car!;
    }
}
