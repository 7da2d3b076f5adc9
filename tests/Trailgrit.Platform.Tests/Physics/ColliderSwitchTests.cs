/*
 * Checks that the physics world follows changes made while it runs: colliders switched off and on,
 * pairs ignored and restored, bodies moved through their transform, and impulses given early. Each
 * test loads a small scene into the shared headless host, makes its change, steps the host and
 * reads back positions, velocities or contact counts. The change has to come before the steps,
 * since its effect is seen only through them.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Tests.Physics;

/// <summary>Colliders switched off and on, triggers, ignored pairs, and bodies moved by code.</summary>
public sealed class ColliderSwitchTests : IDisposable
{
    /// <summary>
    /// A frame lasts exactly one physics step, so the loops below can count Step calls as
    /// simulation time: 50 of them make a second.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_disabled_floor_lets_a_body_through_and_once_enabled_again_stops_the_next()
    {
        _host.LoadScene(scene => PhysicsFixtures.Floor(scene, 30f));
        var floor = _host.Runtime.FindObject("Floor")!.GetComponent<Collider>()!;

        floor.Enabled = false;
        var first = PhysicsFixtures.Ball(_host.Runtime.Scenes.Active, "First", new Vector3(0f, 2f, 0f));
        _host.Advance(1.5);
        // Free fall covers about 11 m in 1.5 s, so a ball that passes the floor is far below -2 by
        // now, while one that was stopped stays above it.
        Assert.True(first.Transform.Position.Y < -2f, $"the first ball stopped at {first.Transform.Position}");

        floor.Enabled = true;
        var second = PhysicsFixtures.Ball(_host.Runtime.Scenes.Active, "Second", new Vector3(2f, 2f, 0f));
        _host.Advance(1.5);
        // A ball at rest on the floor has its centre 0.25 m up.
        Assert.Equal(0.25f, second.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ignored_pair_stops_touching_at_once_and_touches_again_when_restored(bool multiThreaded)
    {
        _host.LoadScene(scene => PhysicsFixtures.Floor(scene, 30f));
        var world = _host.Runtime.Require<PhysicsWorld>();
        world.MultiThreaded = multiThreaded;
        var floor = _host.Runtime.FindObject("Floor")!.GetComponent<Collider>()!;
        var resting = PhysicsFixtures.Ball(_host.Runtime.Scenes.Active, "Resting", new Vector3(0f, 0.25f, 0f));
        // Half a second of rest gives the ball a standing contact, which the next call must
        // cancel.
        _host.Advance(0.5);

        // It was lying on the floor: the contact it already had must not hold it up.
        world.IgnoreCollision(resting.GetComponent<Collider>()!, floor);
        _host.Advance(1.0);
        Assert.True(resting.Transform.Position.Y < -1f, $"the ignored ball stayed at {resting.Transform.Position}");

        var restored = PhysicsFixtures.Ball(_host.Runtime.Scenes.Active, "Restored", new Vector3(2f, 2f, 0f));
        world.IgnoreCollision(restored.GetComponent<Collider>()!, floor);
        // In 0.2 s the ball drops only about 0.2 m from its 2 m, so the pair is restored while it
        // is still in the air and it meets the floor from above.
        _host.Advance(0.2);
        world.IgnoreCollision(restored.GetComponent<Collider>()!, floor, false);
        _host.Advance(1.5);
        Assert.Equal(0.25f, restored.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_trigger_reports_each_entry_once_and_never_pushes(bool triggerMoves, bool multiThreaded)
    {
        // A zone on the ground and a ball rolling through it, or a zone carried by a body through a solid post.
        ContactCounter? zone = null;
        ContactCounter? visitor = null;
        Rigidbody? mover = null;
        _host.LoadScene(scene =>
        {
            _host.Runtime.Require<PhysicsWorld>().MultiThreaded = multiThreaded;
            var zoneObject = scene.CreateObject("Zone");
            var trigger = zoneObject.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(1f, 2f, 2f);
            trigger.IsTrigger = true;
            zone = zoneObject.AddComponent<ContactCounter>();
            var other = scene.CreateObject("Visitor");
            other.AddComponent<SphereCollider>().Radius = 0.25f;
            visitor = other.AddComponent<ContactCounter>();
            // Only the moving object gets a rigidbody; the other stays a plain collider. The two
            // values of triggerMoves therefore cover a body entering a fixed zone and a zone
            // entering a fixed post.
            var moving = triggerMoves ? zoneObject : other;
            moving.Transform.Position = new Vector3(-3f, 0f, 0f);
            mover = moving.AddComponent<Rigidbody>();
            mover.UseGravity = false;
            // At 4 m/s for 1.5 s the mover goes from x = -3 to 3. The two shapes overlap only
            // between -0.75 and 0.75 (half the zone plus the ball's radius), so each run is one
            // full entry and exit.
            mover.Velocity = new Vector3(4f, 0f, 0f);
        });

        _host.Advance(1.5);
        // Gravity is off, so the velocity must come out exactly as it was set; the slightest push
        // from the trigger would show.
        Assert.Equal(new Vector3(4f, 0f, 0f), mover!.Velocity);
        Assert.Equal((1, 1), (zone!.Triggers, visitor!.Triggers));

        mover.Velocity = new Vector3(-4f, 0f, 0f);
        _host.Advance(1.5);
        Assert.Equal(new Vector3(-4f, 0f, 0f), mover.Velocity);
        // Coming back is a second entry, so both sides count 2. Counting every step of overlap
        // would give far more.
        Assert.Equal((2, 2), (zone.Triggers, visitor.Triggers));
        Assert.Equal((0, 0), (zone.Collisions, visitor.Collisions));
    }

    /// <summary>
    /// The first target is already at rest height; the second is 2.5 m above it, a fall of about
    /// 0.7 s that leaves more than a second of the 100 steps to settle.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 5f)]
    [InlineData(-4f, 3f, 2f)]
    public void Moving_a_resting_body_by_code_takes_nothing_of_its_old_contacts_along(float x, float y, float z)
    {
        _host.LoadScene(scene => PhysicsFixtures.Floor(scene, 30f));
        var crate = _host.Runtime.Scenes.Active.CreateObject("Crate");
        // Dropped a hair into the floor, so that its contacts are pushing it up when it is moved.
        crate.Transform.Position = new Vector3(0f, 0.47f, 0f);
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 5f;
        crate.AddComponent<BoxCollider>();
        // This step lets the contacts with the floor form; without it there would be nothing old
        // to carry along.
        _host.Step();

        crate.Transform.Position = new Vector3(x, y, z);
        var fastestUp = 0f;
        var fastestSideways = 0f;
        for (var i = 0; i < 100; i++)
        {
            _host.Step();
            // The maximum starts at zero, so falling does not count and only upward speed is
            // recorded.
            fastestUp = MathF.Max(fastestUp, body.Velocity.Y);
            fastestSideways = MathF.Max(fastestSideways, new Vector2(body.Velocity.X, body.Velocity.Z).Length());
        }

        // Fresh contacts may rock a landing box for a step; old ones would throw it off the floor.
        Assert.InRange(fastestUp, 0f, 0.3f);
        Assert.InRange(fastestSideways, 0f, 0.1f);
        Assert.InRange(Vector3.Distance(crate.Transform.Position, new Vector3(x, 0.5f, z)), 0f, 0.03f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one_ahead_of_it()
    {
        GameObject? plough = null;
        GameObject? crate = null;
        _host.LoadScene(scene =>
        {
            PhysicsFixtures.Floor(scene, 30f);
            plough = scene.CreateObject("Plough");
            plough.Transform.Position = new Vector3(-3f, 0.6f, 0f);
            plough.AddComponent<Rigidbody>().IsKinematic = true;
            plough.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.2f, 3f);
            crate = scene.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
            crate.AddComponent<Rigidbody>().Mass = 50f;
            crate.AddComponent<BoxCollider>();
        });

        // 2 m/s along +X for 3 s: it starts 2.25 m short of the crate and ends 3.75 m past where the crate was.
        for (var i = 1; i <= 150; i++)
        {
            // The position is worked out from the step number instead of being added up, so
            // rounding does not build up: -3 + 2 × 0.02 × 150 = 3.
            plough!.Transform.Position = new Vector3(-3f + 2f * GameTime.FixedDeltaTime * i, 0.6f, 0f);
            _host.Step();
        }

        Assert.Equal(3f, plough!.Transform.Position.X, 0.01f);
        // The plough's front face ends at 3.25 and the crate reaches 0.5 m from its centre, so a
        // pushed crate is near 3.75; the bound leaves 0.25 m to spare.
        Assert.True(crate!.Transform.Position.X > 3.5f, $"the crate was left at {crate.Transform.Position}");
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_impulse_counts_even_when_given_before_the_body_is_built(bool beforeBuilt)
    {
        // A rider thrown off in the frame its ragdoll is made gets the knock before the world has its bodies.
        Rigidbody? body = null;
        // Reads body when it is called, not when it is declared, so it may run only once the scene
        // callback has assigned it. Both cases call it before the first step.
        void Knock() => body!.AddImpulseAtPosition(new Vector3(0f, 0f, 8f), body.Transform.Position + Vector3.UnitY * 0.5f);
        _host.LoadScene(scene =>
        {
            var limb = scene.CreateObject("Limb");
            limb.Transform.Position = new Vector3(0f, 5f, 0f);
            body = limb.AddComponent<Rigidbody>();
            body.Mass = 4f;
            body.UseGravity = false;
            body.AngularDrag = 0f;
            limb.AddComponent<BoxCollider>();
            if (beforeBuilt)
                Knock();
        });
        if (!beforeBuilt)
            Knock();
        _host.Step();

        // 8 N s on 4 kg gives 2 m/s. Gravity and angular drag are off, so the impulse alone
        // decides both speeds.
        Assert.Equal(2f, body!.Velocity.Z, 0.01f);
        // 8 N s, 0.5 m above the centre of a 4 kg unit cube (inertia 4/6 kg m²): 6 rad/s about +X.
        Assert.Equal(6f, body.AngularVelocity.X, 0.05f);
    }
}
