/*
 * Runs small scenes through a headless host and checks how bodies, triggers, rays and hinge joints
 * behave in them. A test builds its objects inside the LoadScene callback, keeps them in captured
 * locals or finds them by name afterwards, and then lets simulated time pass before it asserts.
 * Joints and bodies are also changed between two advances, to show that a change reaches a
 * simulation already running. The ray and rebuild tests never advance, so they also rely on
 * colliders being registered as soon as the load returns.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Tests.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case gets its own
    /// host and no scene or ignored pair carries over to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_falling_body_drives_its_transform_and_lands_once()
    {
        ContactCounter? counter = null;
        _host.LoadScene(scene =>
        {
            PhysicsFixtures.Floor(scene, name: "Ground");
            var box = scene.CreateObject("Crate");
            box.Transform.Position = new Vector3(0f, 3f, 0f);
            box.AddComponent<Rigidbody>().Mass = 10f;
            // The size is left at its default. The height checked below, about 0.5 m over a floor
            // at y = 0, relies on that default being 1 m tall.
            box.AddComponent<BoxCollider>();
            counter = box.AddComponent<ContactCounter>();
        });
        _host.Advance(3);
        var crate = _host.Runtime.FindObject("Crate")!;
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // Three seconds cover the fall and a long rest, so a count of one also shows that lasting
        // contact does not raise the enter callback again.
        Assert.Equal(1, counter!.Collisions);
        Assert.Equal("Ground", counter.LastCollision!.Value.GameObject.Name);
        // The normal is given from the receiver's side: it points from the ground towards the
        // crate that holds the counter.
        Assert.True(counter.LastCollision!.Value.Normal.Y > 0.9f, $"normal {counter.LastCollision!.Value.Normal} should point up at the crate");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it()
    {
        _host.LoadScene(scene =>
        {
            PhysicsFixtures.Floor(scene, name: "Ground");
            var box = scene.CreateObject("Crate");
            box.Transform.Position = new Vector3(0f, 0.5f, 0f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
        });
        // Lets the body be simulated at its first place, so that the move below hits a live body
        // and not one still being set up.
        _host.Advance(0.5);
        var crate = _host.Runtime.FindObject("Crate")!;
        // The floor spans 50 m each way from the origin, so the new place is still above it, and y
        // = 0.5 is the resting height, so the crate has no reason to fall or be pushed out.
        crate.Transform.Position = new Vector3(20f, 0.5f, 5f);
        _host.Advance(0.5);
        // If the body wrote its old pose back over the transform, the distance would be about 20.6
        // m, far outside the 5 cm left for settling.
        Assert.InRange(Vector3.Distance(crate.Transform.Position, new Vector3(20f, 0.5f, 5f)), 0f, 0.05f);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(60f)]
    [InlineData(150f)]
    public void A_fast_ball_with_continuous_collision_stops_at_a_thin_wall_instead_of_passing_through(float speed)
    {
        GameObject? ball = null;
        _host.LoadScene(scene =>
        {
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 4f, 4f);
            ball = PhysicsFixtures.Ball(scene, "Ball", new Vector3(-3f, 0.2f, 0.1f));
            var body = ball.GetComponent<Rigidbody>()!;
            // Without gravity the ball flies level at y = 0.2, well inside the wall's 4 m square
            // face, so it cannot miss by dropping under it.
            body.UseGravity = false;
            body.ContinuousCollision = true;
        });
        // Each step carries the ball further than its own width and the wall's together.
        ball!.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0f, 0f);

        // Even the slowest case would cover 22.5 m in this time, against 3 m to the wall, so a
        // ball still short of x = 0 was stopped and is not merely late.
        _host.Advance(0.5);

        Assert.True(ball.Transform.Position.X < 0f, $"the ball at {ball.Transform.Position} went through the wall at x = 0");
    }

    [Fact]
    public void A_trigger_enters_once_per_entry_and_never_for_an_ignored_pair()
    {
        ContactCounter? gate = null;
        ContactCounter? ball = null;
        ContactCounter? ghost = null;
        _host.LoadScene(scene =>
        {
            _host.Runtime.GetSystem<PhysicsWorld>();
            var zone = scene.CreateObject("Gate");
            zone.Transform.Position = new Vector3(0f, 5f, 0f);
            var trigger = zone.AddComponent<BoxCollider>();
            // The gate fills y = 4.5 to 5.5 and reaches 2 m to either side, so both balls, at x =
            // 0 and x = 1, fall through it. A zero count for the ghost therefore comes from the
            // ignored pair, not from a miss.
            trigger.Size = new Vector3(4f, 1f, 4f);
            trigger.IsTrigger = true;
            gate = zone.AddComponent<ContactCounter>();
            ball = PhysicsFixtures.Ball(scene, "Ball", new Vector3(0f, 8f, 0f)).AddComponent<ContactCounter>();
            ghost = PhysicsFixtures.Ball(scene, "Ghost", new Vector3(1f, 8f, 0f)).AddComponent<ContactCounter>();
        });
        var world = _host.Runtime.Require<PhysicsWorld>();
        var gateCollider = _host.Runtime.FindObject("Gate")!.GetComponent<Collider>()!;
        // Must come before the first advance, while both balls are still above the gate; set
        // later, the ghost could already have entered.
        world.IgnoreCollision(gateCollider, _host.Runtime.FindObject("Ghost")!.GetComponent<Collider>()!);

        _host.Advance(2);
        Assert.Equal(1, ball!.Triggers);
        // One entry is reported to both sides: the trigger's object and the body that came in.
        Assert.Equal(1, gate!.Triggers);
        Assert.Equal(0, ghost!.Triggers);

        // Back above the gate with no speed: it falls through again and enters a second time.
        var ballObject = _host.Runtime.FindObject("Ball")!;
        // Only the ball is put back. There is no floor, so the ghost goes on falling and its count
        // has to stay at zero.
        ballObject.Transform.Position = new Vector3(0f, 8f, 0f);
        ballObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        _host.Advance(2);
        Assert.Equal(2, ball.Triggers);
        Assert.Equal(2, gate.Triggers);
        Assert.Equal(0, ghost.Triggers);
        // Passing a trigger twice must not count as a collision, and the balls, 1 m apart with a
        // radius of 0.25 m, do not touch each other.
        Assert.Equal(0, ball.Collisions);
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(37.5f, 12.25f)]
    [InlineData(3.1f, 44.9f)]
    public void A_ray_hits_the_terrain_at_its_height(float x, float z)
    {
        // A tilted plane, so interpolating between grid samples gives the exact height wherever
        // the ray lands. At (10, 10) it is 2 + 1 - 0.5 = 2.5, which puts the hit 47.5 m below the
        // ray's start.
        static float Height(float px, float pz) => 2f + 0.1f * px - 0.05f * pz;
        _host.LoadScene(scene =>
        {
            var terrain = scene.CreateObject("Terrain").AddComponent<TerrainCollider>();
            // 26 samples 2 m apart cover 0 to 50 m on both axes, which holds all the ray positions
            // used.
            terrain.SetHeights(26, 26, 2f, Height);
        });
        var world = _host.Runtime.Require<PhysicsWorld>();

        Assert.True(world.RayCast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal(Height(x, z), hit.Point.Y, 0.01f);
        Assert.Equal(50f - Height(x, z), hit.Distance, 0.01f);
        // The plane's normal is (-0.1, 1, 0.05) scaled to unit length, whose Y is about 0.994, so
        // the bound is tight enough to notice a wrong slope.
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Equal("Terrain", hit.Collider.Name);
        // A 10 m ray ends at y = 40, far above the terrain, so the maximum distance has to be
        // respected.
        Assert.False(world.RayCast(new Vector3(x, 50f, z), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void A_ray_skips_what_it_is_told_to_ignore_and_starts_inside_at_distance_zero()
    {
        _host.LoadScene(scene =>
        {
            PhysicsFixtures.Floor(scene, name: "Ground");
            var car = scene.CreateObject("Car");
            car.Transform.Position = new Vector3(0f, 2f, 0f);
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        });
        var world = _host.Runtime.Require<PhysicsWorld>();
        var car = _host.Runtime.FindObject("Car")!;

        // The ray starts at the centre of the car's box. It crosses no surface there, so the hit
        // reports distance zero and a zero normal; callers must not take that normal for a
        // direction.
        Assert.True(world.RayCast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var inside, 10f));
        Assert.Equal(0f, inside.Distance);
        Assert.Equal(Vector3.Zero, inside.Normal);
        Assert.Equal("Car", inside.Collider.Name);

        // The same ray with the car left out goes on to the floor, whose top is 2 m below the
        // start.
        Assert.True(world.RayCast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var below, 10f, ignore: car.Transform));
        Assert.Equal("Ground", below.Collider.Name);
        Assert.Equal(2f, below.Distance, 0.01f);

        // The layer changes after the collider was built, and the next ray must already see it.
        // The mask has every bit set but bit 3, so the ray from above passes through the car.
        car.GetComponent<Collider>()!.Layer = 3;
        Assert.True(world.RayCast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var masked, 10f, layerMask: ~(1 << 3)));
        Assert.Equal("Ground", masked.Collider.Name);
    }

    [Theory]
    [InlineData(90f, 50f)]
    [InlineData(-240f, 200f)]
    public void A_hinge_motor_reaches_its_target_speed(float targetDegreesPerSecond, float force)
    {
        HingeJoint? hinge = null;
        _host.LoadScene(scene =>
        {
            var wheel = scene.CreateObject("Wheel");
            wheel.Transform.Position = new Vector3(0f, 3f, 0f);
            var body = wheel.AddComponent<Rigidbody>();
            body.Mass = 5f;
            // With gravity off, the motor is what sets the wheel's speed, so the reading is not
            // disturbed by weight on the joint.
            body.UseGravity = false;
            body.MaxAngularVelocity = 50f;
            wheel.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 1f);
            hinge = wheel.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitX;
            hinge.Motor = new JointMotor(targetDegreesPerSecond, force);
            hinge.UseMotor = true;
        });
        _host.Advance(3);
        // The tolerance is 5% of the target, 4.5 for 90 and 12 for -240. It takes the absolute
        // value because a tolerance cannot be negative, while the speed itself must keep the
        // target's sign.
        Assert.Equal(targetDegreesPerSecond, hinge!.Velocity, MathF.Abs(targetDegreesPerSecond) * 0.05f);

        // Switching the motor off must let the wheel run free, not brake it: half a second later
        // it still has to turn within 10% of its former speed.
        hinge.UseMotor = false;
        var before = hinge.Velocity;
        _host.Advance(0.5);
        Assert.Equal(before, hinge.Velocity, MathF.Abs(before) * 0.1f);
    }

    [Fact]
    public void A_hinge_built_without_a_motor_drives_once_given_one()
    {
        HingeJoint? hinge = null;
        _host.LoadScene(scene =>
        {
            var wheel = scene.CreateObject("Wheel");
            wheel.Transform.Position = new Vector3(0f, 3f, 0f);
            var body = wheel.AddComponent<Rigidbody>();
            body.UseGravity = false;
            wheel.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 1f);
            hinge = wheel.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitX;
        });
        // Stepping first makes sure the joint is already being simulated without a motor, so
        // settings read only when the joint is built would fail the check below.
        _host.Advance(0.5);
        Assert.Equal(0f, hinge!.Velocity, 0.5f);

        hinge.Motor = new JointMotor(120f, 50f);
        hinge.UseMotor = true;
        _host.Advance(3);
        Assert.Equal(120f, hinge.Velocity, 6f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void A_hinge_spring_settles_at_its_target_angle(float target)
    {
        HingeJoint? hinge = null;
        _host.LoadScene(scene =>
        {
            var flap = scene.CreateObject("Flap");
            flap.Transform.Position = new Vector3(0f, 3f, 0f);
            var body = flap.AddComponent<Rigidbody>();
            body.Mass = 2f;
            body.UseGravity = false;
            flap.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 1f);
            hinge = flap.AddComponent<HingeJoint>();
            // The flap is 1 m long in z, so this anchor puts the hinge on its end and the flap
            // swings about that edge instead of spinning about its middle.
            hinge.Anchor = new Vector3(0f, 0f, -0.5f);
            hinge.Axis = Vector3.UnitY;
            hinge.Spring = new JointSpring(20f, 2f, target);
            hinge.UseSpring = true;
        });
        _host.Advance(8);
        Assert.Equal(target, hinge!.Angle, 1f);
        // The angle alone could be caught while swinging past the target; a speed near zero shows
        // that the flap has come to rest there.
        Assert.InRange(MathF.Abs(hinge.Velocity), 0f, 1f);
    }

    [Fact]
    public void A_hinge_limit_stops_the_motor_at_its_end()
    {
        HingeJoint? hinge = null;
        _host.LoadScene(scene =>
        {
            var door = scene.CreateObject("Door");
            door.Transform.Position = new Vector3(0f, 3f, 0f);
            door.AddComponent<Rigidbody>().UseGravity = false;
            door.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
            hinge = door.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitY;
            // At 90 degrees per second the motor would turn the door 270 degrees in three seconds,
            // so it meets the upper limit early and then keeps pushing against it until the angle
            // is read.
            hinge.Limits = new JointLimits(-20f, 40f);
            hinge.UseLimits = true;
            hinge.Motor = new JointMotor(90f, 10f);
            hinge.UseMotor = true;
        });
        _host.Advance(3);
        Assert.Equal(40f, hinge!.Angle, 2f);
    }

    [Fact]
    public void Physics_is_rebuilt_for_each_scene_load()
    {
        _host.LoadScene(scene => PhysicsFixtures.Floor(scene, name: "Ground"));
        var first = _host.Runtime.Require<PhysicsWorld>();
        Assert.Equal(1, first.BodyCount);
        _host.LoadScene(scene =>
        {
            PhysicsFixtures.Floor(scene, name: "Ground");
            PhysicsFixtures.Ball(scene, "Ball", new Vector3(0f, 2f, 0f));
        }, index: 1, name: "Second");
        // The world object outlives the load while its contents do not: two bodies are the new
        // floor and ball, where a leftover floor would make three.
        Assert.Same(first, _host.Runtime.Require<PhysicsWorld>());
        Assert.Equal(2, first.BodyCount);
    }
}
