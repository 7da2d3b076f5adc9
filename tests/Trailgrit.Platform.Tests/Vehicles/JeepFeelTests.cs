using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Platform.Tests.Vehicles;

/// <summary>
/// The jeep as a player feels it: it climbs, lands jumps, slides and catches the slide, rolls when
/// thrown hard, and never sinks through the ground however fast it goes. Each test builds its own
/// small piece of ground, of boxes or as a terrain heightfield, and must hold on both.
/// </summary>
public sealed class JeepFeelTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.02);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Climbs_a_20_degree_slope_from_a_standing_start(bool heightfield)
    {
        const float slope = 20f;
        const float length = 60f;
        var car = JeepOn(scene =>
        {
            if (heightfield)
            {
                // Level to z = 15, then rising at the slope: the bend falls inside a row of cells.
                var rise = MathF.Tan(slope * MathUtil.Deg2Rad);
                Terrain(scene, new Vector3(-15f, 0f, -15f), 30f, 30f + length, (_, z) => MathF.Max(0f, z - 30f) * rise);
                return;
            }
            Box(scene, "Flat", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), Quaternion.Identity);
            // A slab tilted up about X, its top face starting at the flat's far edge.
            var tilt = MathUtil.Euler(-slope, 0f, 0f);
            var start = new Vector3(0f, 0f, 15f);
            var along = Vector3.Transform(Vector3.UnitZ, tilt);
            var down = Vector3.Transform(-Vector3.UnitY, tilt);
            Box(scene, "Slope", start + along * (length * 0.5f) + down * 0.5f, new Vector3(30f, 1f, length), tilt);
        }, new Vector3(0f, 0.45f, 5f));
        _host.Advance(1);

        car.Throttle = 1f;
        var top = 15f + length * MathF.Cos(slope * MathUtil.Deg2Rad) - 4f;
        var climbed = _host.RunUntil(() => car.Transform.Position.Z > top, 30);
        output.WriteLine($"at {car.Transform.Position} after {_host.Time.Time:F1} s, {car.Speed:F0} km/h");
        Assert.True(climbed, "the jeep reaches the top of the slope");
        Assert.True(car.Speed > 20f, "and is still pulling, not crawling");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lands_a_jump_at_speed_on_four_wheels_within_two_seconds(bool heightfield)
    {
        var car = JeepOn(scene =>
        {
            Pad(scene, heightfield, new Vector3(0f, -0.5f, 100f), new Vector3(30f, 1f, 400f));
            // A 14° kicker rising 1.7 m over 7 m.
            var tilt = MathUtil.Euler(-14f, 0f, 0f);
            Box(scene, "Kicker", new Vector3(0f, 0.35f, 60f), new Vector3(8f, 1f, 7.2f), tilt);
        }, new Vector3(0f, 0.45f, 0f));
        car.MaximumSpeed = 90f;
        _host.Advance(0.5);
        car.Body!.Velocity = car.Transform.Forward * (80f / 3.6f);
        car.Throttle = 1f;

        Assert.True(_host.RunUntil(() => !car.IsGrounded, 10), "the jeep takes off");
        var takeOff = _host.Time.Time;
        Assert.True(_host.RunUntil(() => car.IsGrounded, 5), "and comes down");
        var airborne = _host.Time.Time - takeOff;
        var landed = _host.Time.Time;
        var settled = _host.RunUntil(() => AllGrounded(car) && car.Transform.Up.Y > 0.95f && StaysSettled(car), 2);
        output.WriteLine($"airborne {airborne:F2} s, settled {_host.Time.Time - landed:F2} s after landing, up {car.Transform.Up}");
        Assert.True(airborne > 0.4, $"a real jump, {airborne:F2} s in the air");
        Assert.True(settled, "all four wheels down and upright within 2 s of landing");
        Assert.True(car.ForwardSpeed > 50f, "and driving on");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Slides_on_the_handbrake_at_speed_and_straightens_out_after(bool heightfield)
    {
        var car = JeepOn(scene =>
            Pad(scene, heightfield, new Vector3(0f, -0.5f, 150f), new Vector3(400f, 1f, 400f)),
            new Vector3(0f, 0.45f, 0f));
        _host.Advance(0.5);
        car.Body!.Velocity = car.Transform.Forward * (70f / 3.6f);
        car.Throttle = 0.3f;
        car.Steering = 0.5f;
        car.Handbrake = 1f;
        var widest = 0f;
        _host.RunUntil(() =>
        {
            widest = MathF.Max(widest, SlipAngle(car));
            return false;
        }, 0.8);
        output.WriteLine($"widest slip {widest:F0}°");
        Assert.True(widest > 15f, $"the tail steps out: widest slip {widest:F0}°");
        Assert.Contains(car.Wheels, w => w.Handbrake && w.Slipping);

        car.Handbrake = 0f;
        car.Steering = 0f;
        car.Throttle = 0.5f;
        var straight = _host.RunUntil(() => SlipAngle(car) < 4f && MathF.Abs(car.Body.AngularVelocity.Y) < 0.15f, 3);
        output.WriteLine($"slip {SlipAngle(car):F1}°, yaw rate {car.Body.AngularVelocity.Y:F2}, {car.Speed:F0} km/h, up {car.Transform.Up}");
        Assert.True(straight, "it runs straight again once the handbrake is off");
        Assert.True(car.Transform.Up.Y > 0.95f, "on its wheels");
        Assert.True(car.Speed > 20f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_strong_side_blow_rolls_it_over(bool heightfield)
    {
        var car = JeepOn(scene =>
            Pad(scene, heightfield, new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f)),
            new Vector3(0f, 0.45f, 0f));
        _host.Advance(1);
        // A hit from the left, high on the body, as from a car coming down on it.
        var body = car.Body!;
        body.AddImpulseAtPosition(car.Transform.Right * (body.Mass * 9f), car.Transform.TransformPoint(new Vector3(-0.9f, 1.1f, 0f)));
        var lowest = 1f;
        _host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, car.Transform.Up.Y);
            return false;
        }, 3);
        output.WriteLine($"lowest up.y {lowest:F2}, now {car.Transform.Up}");
        Assert.True(lowest < 0f, $"it goes past its side: up.y reached {lowest:F2}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Never_sinks_through_the_ground_at_top_speed(bool heightfield)
    {
        var car = JeepOn(scene =>
        {
            if (heightfield)
            {
                Terrain(scene, new Vector3(-100f, 0f, -50f), 200f, 600f, (x, z) => 0.6f * MathF.Sin(z / 9f) + 0.4f * MathF.Cos(x / 7f + z / 13f));
            }
            else
            {
                // A floor only 5 cm thick: one step at top speed covers far more than that.
                Box(scene, "Floor", new Vector3(0f, -0.025f, 250f), new Vector3(40f, 0.05f, 600f), Quaternion.Identity);
            }
        }, new Vector3(0f, 1.2f, 0f));
        car.MaximumSpeed = 160f;
        _host.Advance(0.5);
        car.Body!.Velocity = car.Transform.Forward * (car.MaximumSpeed / 3.6f);
        car.Throttle = 1f;
        var physics = _host.Runtime.Require<PhysicsWorld>();
        var worst = float.MaxValue;
        var deepestHub = float.MaxValue;
        var fastest = 0f;
        _host.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, car.Speed);
            worst = MathF.Min(worst, LowestAboveGround(physics, car));
            var p = car.Transform.Position;
            if (physics.RayCast(p + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, ignore: car.Transform))
                deepestHub = MathF.Min(deepestHub, p.Y - hit.Point.Y);
            return false;
        }, 10);
        output.WriteLine($"chassis closest to the ground {worst:F2} m, hub line {deepestHub:F2} m, fastest {fastest:F0} km/h, ended at {car.Transform.Position}");
        Assert.True(fastest > 150f, "it really ran at top speed");
        // At full bump the hubs sit at most a little below the ground line; without a bump stop they sink a fifth of a metre.
        Assert.True(deepestHub > -0.1f, $"the suspension held: hub line {deepestHub:F2} m");
        // It may scrape (the solver lets resting contacts sink a centimetre or two), never go in.
        Assert.True(worst > -0.03f, $"the chassis stayed above the ground: closest {worst:F2} m");
    }

    private CarPhysics JeepOn(Action<Scene> ground, Vector3 start)
    {
        CarPhysics? car = null;
        _host.LoadScene(scene =>
        {
            ground(scene);
            car = CarBuilder.CreateJeep(scene, "Jeep", start, Quaternion.Identity);
        });
        return car!;
    }

    /// <summary>Level ground whose top is the top face of a box of this centre and size: that box, or a terrain over it.</summary>
    private static void Pad(Scene scene, bool heightfield, Vector3 centre, Vector3 size)
    {
        if (!heightfield)
        {
            Box(scene, "Pad", centre, size, Quaternion.Identity);
            return;
        }
        var corner = new Vector3(centre.X - size.X * 0.5f, centre.Y + size.Y * 0.5f, centre.Z - size.Z * 0.5f);
        Terrain(scene, corner, size.X, size.Z, (_, _) => 0f);
    }

    /// <summary>A terrain of 4 m cells from <paramref name="corner"/>, as wide (x) and long (z) as asked, heights by local position.</summary>
    private static void Terrain(Scene scene, Vector3 corner, float width, float length, Func<float, float, float> height)
    {
        var ground = scene.CreateObject("Terrain");
        ground.Transform.Position = corner;
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.SetHeights((int)(length / 4f) + 1, (int)(width / 4f) + 1, 4f, height);
        terrain.Friction = 1f;
    }

    private static void Box(Scene scene, string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var box = scene.CreateObject(name);
        box.Transform.SetPositionAndRotation(centre, rotation);
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Friction = 1f;
    }

    /// <summary>Height above the ground of the lowest bottom corner of the chassis box; minus infinity with no ground under one.</summary>
    private static float LowestAboveGround(PhysicsWorld physics, CarPhysics car)
    {
        var chassis = car.GetComponent<BoxCollider>()!;
        var half = chassis.Size * 0.5f;
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 4; i++)
        {
            var local = chassis.Center + new Vector3(i % 2 == 0 ? -half.X : half.X, -half.Y, i < 2 ? -half.Z : half.Z);
            var corner = car.Transform.TransformPoint(local);
            if (!physics.RayCast(corner + Vector3.UnitY * 30f, -Vector3.UnitY, out var hit, 60f, ignore: car.Transform))
                return float.NegativeInfinity;
            lowest = MathF.Min(lowest, corner.Y - hit.Point.Y);
        }
        return lowest;
    }

    private static bool AllGrounded(CarPhysics car) => car.Wheels.All(w => w.Grounded);

    private static bool StaysSettled(CarPhysics car) => MathF.Abs(car.Body!.AngularVelocity.X) < 0.5f && MathF.Abs(car.Body.AngularVelocity.Z) < 0.5f;

    /// <summary>Degrees between where the nose points and where the car goes, on the level.</summary>
    private static float SlipAngle(CarPhysics car)
    {
        var v = car.Body!.Velocity with { Y = 0f };
        if (v.Length() < 1f)
            return 0f;
        var nose = car.Transform.Forward with { Y = 0f };
        var cos = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(nose));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
    }
}
