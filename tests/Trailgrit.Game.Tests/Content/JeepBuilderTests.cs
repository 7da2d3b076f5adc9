/*
 * Builds jeeps with JeepBuilder in a headless physics scene and checks the drawn parts against the
 * physics and the design data. Most tests get a car from DesignOnFloor, which drops it from a
 * small height, so they advance the host before they drive or measure. Design indexes are shared
 * by ShowroomJeeps.All, its Paints and Economy.Cars. Speeds are in km/h, while positions are in
 * metres with +Z forward and +X to the right.
 */
using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Content;

public sealed class JeepBuilderTests
{
    /// <summary>
    /// One row per design in the showroom list, so a design added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Designs => new(Enumerable.Range(0, ShowroomJeeps.All.Count));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_design_jeep_is_painted_carries_its_base_statistics_and_drives_off_on_the_gas(int design)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        // A material made for this test, so the Same check below proves that the given paint
        // itself reached the body.
        var paint = new Material(new Color(0.1f, 0.7f, 0.9f), name: "RacePaint");
        var car = DesignOnFloor(host, design, paint);

        Assert.Equal(Economy.Cars[design].Base, new CarStatistics(car.MaximumSpeed, car.EngineTorque, car.BrakeTorque, car.HighSpeedSteerAngle));
        Assert.Same(paint, car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material);
        // The car starts above the floor; this second lets it land before the gas goes on.
        host.Advance(1);
        car.Throttle = 1f;
        // RunUntil stops as soon as the speed is reached and gives false if ten seconds pass
        // first.
        Assert.True(host.RunUntil(() => car.ForwardSpeed > 20f, 10), $"the {ShowroomJeeps.All[design].Title} pulls away");
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Each_design_stands_on_four_wheels_of_its_own_size_at_its_body_corners(int design)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var car = DesignOnFloor(host, design);
        host.Advance(2);

        var shape = ShowroomJeeps.All[design].Shape;
        var body = ShowroomJeeps.ModelOf(design).Body.Positions;
        // The largest distance from the middle serves as half the body's size, so it is measured
        // from the mesh and not taken from the design's figures.
        var halfWidth = body.Max(p => MathF.Abs(p.X));
        var halfLength = body.Max(p => MathF.Abs(p.Z));
        Assert.Equal(shape.WheelRadius, car.WheelRadius);
        Assert.Equal(4, car.Wheels.Count);
        // The signs of X and Z name a wheel's corner; two wheels at the same corner would leave
        // fewer than four pairs.
        Assert.Equal(4, car.Wheels.Select(w => (MathF.Sign(w.LocalPosition.X), MathF.Sign(w.LocalPosition.Z))).Distinct().Count());
        foreach (var wheel in car.Wheels)
        {
            var name = $"{ShowroomJeeps.All[design].Title} {wheel.Visual.Name}";
            var at = wheel.LocalPosition;
            // The tyre's outer edge lies half its width beyond the wheel's centre.
            Assert.True(MathF.Abs(at.X) + shape.TyreWidth * 0.5f > halfWidth, $"{name} stands out to the body's side");
            // With a half length of 2 m and a radius of 0.4 m the axle must lie between 0.9 m and
            // 1.6 m from the middle, so the tyre does not reach past the end of the body.
            Assert.InRange(MathF.Abs(at.Z), halfLength * 0.45f, halfLength - shape.WheelRadius);
            Assert.Equal(at.Z > 0f, wheel.Steers);
            var tyre = wheel.Visual.GetComponentInChildren<MeshRenderer>()!;
            // The tyre mesh has its axle along Y, so its radius is the greatest distance in the XZ
            // plane.
            Assert.Equal(shape.WheelRadius, tyre.Mesh!.Positions.Max(p => MathF.Sqrt(p.X * p.X + p.Z * p.Z)), 0.01f);
            // At rest the drawn tyre stands on the floor: the rays reach as far as the tyre is big.
            Assert.True(wheel.Grounded, $"{name} is on the ground");
            // The floor is at y = 0, so the hub's height equals the radius, give or take 3 cm.
            Assert.Equal(shape.WheelRadius, wheel.Visual.Position.Y, 0.03f);
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_parked_design_jeep_shows_its_wheels_standing_on_its_model_ground(int design)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        CarPhysics car = null!;
        host.LoadScene(scene =>
        {
            // The model ground is given relative to the car: 0.5 below an origin at y = 1 puts it
            // at y = 0.5. The scene has no floor, so the height checked below also needs Park to
            // keep the car from falling.
            car = JeepBuilder.Design(scene, "Exhibit", design, ShowroomJeeps.Paints[design], new Vector3(0f, 1f, 0f), Quaternion.Identity, modelGround: -0.5f);
            JeepBuilder.Park(car);
        });
        host.Advance(1);

        var radius = ShowroomJeeps.All[design].Shape.WheelRadius;
        Assert.All(car.Wheels, w => Assert.Equal(0.5f + radius, w.Visual.Position.Y, 0.001f));
    }

    [Fact]
    public void A_driven_design_jeep_steers_its_front_wheels_and_spins_all_four_with_the_road_speed()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var car = DesignOnFloor(host, 3);
        host.Advance(1);
        car.Throttle = 1f;
        Assert.True(host.RunUntil(() => car.ForwardSpeed > 30f, 10));
        car.Steering = 1f;
        host.Advance(0.5);

        // The spokes are noted after the steering has had half a second to turn the wheels, and
        // just before the short stretch that is measured.
        var before = car.Wheels.Select(w => Spoke(car, w)).ToArray();
        var speedBefore = car.ForwardSpeed;
        // Three steps only, because Acos gives no more than half a turn and a longer roll would
        // read too small.
        host.Advance(0.06);
        // Mean speed over the stretch, from km/h to m/s, times the time: at 36 km/h this is 10 m/s
        // × 0.06 s = 0.6 m.
        var rolled = (speedBefore + car.ForwardSpeed) * 0.5f / 3.6f * 0.06f;
        var radius = ShowroomJeeps.All[3].Shape.WheelRadius;
        foreach (var (wheel, i) in car.Wheels.Select((w, i) => (w, i)))
        {
            var tyre = wheel.Visual.GetComponentInChildren<MeshRenderer>()!.Transform;
            var axle = car.Transform.InverseTransformDirection(tyre.TransformDirection(Vector3.UnitY));
            // The axle may point to either side, so it is flipped towards +X to make the angle
            // comparable for left and right wheels.
            axle *= MathF.Sign(axle.X);
            // A turn to the right swings the +X axle towards −Z, hence the minus sign that makes
            // right positive.
            var steer = MathF.Atan2(-axle.Z, axle.X) * MathUtil.Rad2Deg;
            Assert.Equal(wheel.Steers ? car.CurrentSteerAngle : 0f, steer, 0.5f);
            if (wheel.Steers)
                Assert.True(steer > 5f, $"{wheel.Visual.Name} turns right with the steering ({steer:0.0}°)");
            // A spoke of the drawn wheel turns round the axle as far as the road went by under the tyre.
            var turned = MathF.Acos(Math.Clamp(Vector3.Dot(before[i], Spoke(car, wheel)), -1f, 1f));
            // Rolling without slip turns the wheel by distance over radius, in radians: 0.6 m on a
            // 0.4 m wheel is 1.5.
            Assert.Equal(rolled / radius, turned, 0.1f);
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Each_design_corners_hard_at_speed_on_its_own_track_and_wheelbase_without_rolling_over(int design)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var car = DesignOnFloor(host, design);
        host.Advance(1);
        car.Throttle = 1f;
        // Checked so that the cornering below does not pass merely because the car was slow.
        Assert.True(host.RunUntil(() => car.ForwardSpeed > 70f, 20), "it gets up to speed");
        car.Steering = 1f;
        var lowestUp = 1f;
        var heading = car.Transform.Forward;
        // Four seconds at full lock with the gas still on. The lowest value is kept, so a car that
        // tips and falls back on its wheels is caught as well.
        for (var step = 0; step < 200; step++)
        {
            host.Advance(0.02);
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
        }
        // Rounding can push the dot product just past 1, where Acos gives NaN, so it is clamped
        // first.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(heading, car.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
        // Up.Y is the cosine of the tilt, so 0.8 allows a lean of about 37°.
        Assert.True(lowestUp > 0.8f, $"the {ShowroomJeeps.All[design].Title} stays on its wheels (up {lowestUp:0.00})");
        Assert.True(turned > 30f, $"the {ShowroomJeeps.All[design].Title} turns ({turned:0}°)");
    }

    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(1f, true, true)]
    [InlineData(0.02f, true, false)] // resting a foot on the pedal is not braking
    [InlineData(1f, false, false)] // nobody drives: the brakes are held, not pressed
    public void The_tail_lamps_glow_brighter_while_the_driver_brakes_on_that_car_alone(float brake, bool controlled, bool bright)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        CarPhysics car = null!, other = null!;
        host.LoadScene(scene =>
        {
            car = JeepBuilder.Design(scene, "Braking", 1, ShowroomJeeps.Paints[1], new Vector3(0f, 1f, 0f), Quaternion.Identity);
            // The same design and paint as the braking car, so lamps sharing one material would
            // light up here too and fail the test.
            other = JeepBuilder.Design(scene, "Rolling", 1, ShowroomJeeps.Paints[1], new Vector3(6f, 1f, 0f), Quaternion.Identity);
        });
        host.Advance(0.2);
        car.CanControl = controlled;
        car.Brake = brake;
        // The lamps must follow the pedal within a single step.
        host.Step();

        static Color Glow(CarPhysics c) => c.Transform.Find("TailLamps")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Emission;
        Assert.Equal(bright ? BrakeLights.Braking : BrakeLights.Glow, Glow(car));
        Assert.Equal(BrakeLights.Glow, Glow(other));
        // If the two colours were nearly alike, the checks above could pass with no visible
        // difference.
        Assert.True(BrakeLights.Braking.R > BrakeLights.Glow.R * 2f);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Each_design_names_its_headlamps_and_exhaust_where_its_lamps_and_pipe_are(int design)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var car = DesignOnFloor(host, design);
        host.Step();
        var shape = ShowroomJeeps.All[design].Shape;
        var body = ShowroomJeeps.ModelOf(design).Body.Positions;
        var nose = body.Max(p => p.Z);
        var tail = body.Min(p => p.Z);
        // Points are taken into the car's own frame, so where it came to stand and how it leans do
        // not matter. A missing name fails here.
        Vector3 At(string name) => car.Transform.InverseTransformPoint(car.Transform.Find(name)!.Position);
        var (left, right, exhaust) = (At("HeadlightL"), At("HeadlightR"), At("Exhaust"));
        Assert.True(left.X < -0.3f && right.X > 0.3f, $"the lamps stand left and right ({left.X:0.00}, {right.X:0.00})");
        Assert.Equal(left.Y, right.Y, 0.001f);
        // The lamps may sit up to a wheel radius behind the foremost point of the body, or less
        // than 0.3 m ahead of it.
        Assert.True(left.Z >= nose - car.WheelRadius && left.Z < nose + 0.3f, "the lamps are at the nose");
        Assert.True(exhaust.Z < tail, "the exhaust blows out behind the body");
        Assert.True(exhaust.Y < left.Y, "the exhaust is below the lamps");
        Assert.InRange(left.Y + car.WheelRadius, shape.WheelRadius, 2.5f);
    }

    [Fact]
    public void The_soft_shadow_stays_flat_on_the_ground_under_the_car_while_it_drives_and_bounces()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var car = DesignOnFloor(host, 5);
        var shadow = car.Transform.Find("ContactShadow")!;
        var renderer = shadow.GameObject.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Material!.IsTransparent);
        host.Advance(1);
        car.Throttle = 1f;
        car.Steering = 0.5f;
        // Three seconds of driving, checked after each step, so a shadow that lags or tilts for
        // one frame fails.
        for (var step = 0; step < 150; step++)
        {
            host.Step();
            // The floor is at y = 0, so the shadow's world height is its lift alone, however the
            // body moves on its springs.
            Assert.Equal(ContactShadow.Lift, shadow.Position.Y, 0.01f);
            Assert.Equal(1f, shadow.Up.Y, 0.01f);
            var under = car.Transform.Position - shadow.Position;
            // The height difference is left out; only the sideways and lengthwise offset counts.
            Assert.True(new Vector2(under.X, under.Z).Length() < 0.5f, $"the shadow is under the car (off by {under})");
            Assert.True(Vector3.Dot(shadow.Forward, car.Transform.Forward) > 0.95f, "the shadow turns with the car");
        }
        // Makes sure the car was really moving, since under a parked car the checks above would
        // prove little.
        Assert.True(car.ForwardSpeed > 20f);
    }

    /// <summary>Which way a spoke of the drawn wheel points, in the car's frame with the steering taken out, so that only spin moves it.</summary>
    private static Vector3 Spoke(CarPhysics car, CarWheel wheel)
    {
        var tyre = wheel.Visual.GetComponentInChildren<MeshRenderer>()!.Transform;
        // The mesh's Z axis lies across the axle, so it goes round as the wheel spins; taking it
        // into the car's frame removes the car's own turning.
        var local = car.Transform.InverseTransformDirection(tyre.TransformDirection(Vector3.UnitZ));
        // Wheels that do not steer get a zero angle, which leaves their spoke as it is.
        var unsteer = Quaternion.Inverse(MathUtil.Euler(0f, wheel.Steers ? car.CurrentSteerAngle : 0f, 0f));
        return Vector3.Normalize(Vector3.Transform(local, unsteer));
    }

    /// <summary>A drivable jeep of the design dropped onto a wide flat floor at y = 0.</summary>
    private static CarPhysics DesignOnFloor(HeadlessHost host, int design, Material? paint = null)
    {
        // Filled in by the scene callback, so the return relies on LoadScene having run it by
        // then.
        CarPhysics car = null!;
        host.LoadScene(scene =>
        {
            var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(400f, 1f, 400f);
            // The box is 1 m thick, so a centre at −0.5 puts its top at y = 0, the height the
            // wheel and shadow checks count from.
            floor.Center = new Vector3(0f, -0.5f, 0f);
            car = JeepBuilder.Design(scene, "RaceJeep", design, paint ?? ShowroomJeeps.Paints[design], new Vector3(0f, 1f, 0f), Quaternion.Identity);
        });
        return car;
    }
}
