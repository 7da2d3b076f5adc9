using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Tests.Physics;

/// <summary>The rider's ragdoll hangs on ball joints: limits must hold under hard knocks and a loose chain must stay in one piece.</summary>
public sealed class BallJointTests : IDisposable
{
    private static readonly Vector3 Pivot = new(0f, 4f, 0f);

    private static readonly Vector3 TopEnd = new(0f, 0.5f, 0f);

    // A hard knock on a limb: 12 rad/s.
    private const float Knock = 12f;

    // The world's limits push back only once they are crossed, so a knock may carry a joint one
    // substep's turn past its limit (half a physics step at two substeps) before it stops; no further.
    private const float Overshoot = Knock * GameTime.FixedDeltaTime * 0.5f * MathUtil.Rad2Deg;

    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(15f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    public void A_swing_limit_holds_a_hard_kicked_pendulum(float limit)
    {
        var bob = Pendulum(joint => joint.SwingLimit = limit);
        Kick(bob, swing: Knock);

        var hit = Track(bob, 1.0);
        var after = Track(bob, 2.0);

        Assert.InRange(hit.MaxSwing, limit - 1f, limit + Overshoot);
        Assert.InRange(after.MaxSwing, 0f, limit + 1f);
        Assert.InRange(MathF.Max(hit.MaxAnchorGap, after.MaxAnchorGap), 0f, 0.03f);
    }

    [Theory]
    [InlineData(-30f, 30f, Knock)]
    [InlineData(-10f, 60f, Knock)]
    [InlineData(-10f, 60f, -Knock)]
    [InlineData(0f, 0f, Knock)]
    public void A_twist_limit_holds_a_hard_spun_body(float min, float max, float spin)
    {
        var bob = Pendulum(joint =>
        {
            joint.TwistMin = min;
            joint.TwistMax = max;
        });
        Kick(bob, twist: spin);

        var twist = Track(bob, 3.0);

        Assert.InRange(twist.MinTwist, min - Overshoot, max + Overshoot);
        Assert.InRange(twist.MaxTwist, min - Overshoot, max + Overshoot);
        // The spin reached the end it was thrown at.
        Assert.InRange(spin > 0f ? twist.MaxTwist : twist.MinTwist, (spin > 0f ? max : min) - Overshoot, (spin > 0f ? max : min) + Overshoot);
        Assert.InRange(twist.MaxAnchorGap, 0f, 0.03f);
    }

    [Fact]
    public void Without_limits_the_joint_swings_over_the_top_and_twists_all_the_way_round()
    {
        var bob = Pendulum(_ => { });
        Kick(bob, swing: Knock, twist: Knock);

        var motion = Track(bob, 3.0);

        Assert.True(motion.MaxSwing > 150f, $"swung only {motion.MaxSwing}°");
        Assert.True(motion.MaxTwist > 150f || motion.MinTwist < -150f, $"twisted only {motion.MinTwist}° to {motion.MaxTwist}°");
        Assert.InRange(motion.MaxAnchorGap, 0f, 0.03f);
    }

    [Fact]
    public void A_zero_swing_limit_holds_the_axis_still()
    {
        var bob = Pendulum(joint => joint.SwingLimit = 0f);
        Kick(bob, swing: Knock);

        var swing = Track(bob, 2.0);

        Assert.InRange(swing.MaxSwing, 0f, 2f);
    }

    [Fact]
    public void A_chain_of_capsules_dropped_from_height_settles_in_one_piece()
    {
        const int Links = 5;
        const float Length = 0.8f;
        var bodies = new Rigidbody[Links];
        _host.LoadScene(scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            for (var i = 0; i < Links; i++)
            {
                var limb = scene.CreateObject($"Limb{i}");
                // Lying along +X, a little twisted so that it does not land flat and tidy.
                limb.Transform.SetPositionAndRotation(new Vector3(i * Length, 6f, 0f), MathUtil.Euler(10f * i, 0f, 90f));
                bodies[i] = limb.AddComponent<Rigidbody>();
                bodies[i].Mass = 4f;
                var capsule = limb.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.12f;
                capsule.Height = Length;
                if (i == 0)
                    continue;
                var joint = limb.AddComponent<BallJoint>();
                joint.ConnectedBody = bodies[i - 1];
                joint.Anchor = new Vector3(0f, Length * 0.5f, 0f);
                joint.Axis = Vector3.UnitY;
                joint.SwingLimit = 60f;
                joint.TwistMin = -30f;
                joint.TwistMax = 30f;
            }
        });
        var world = _host.Runtime.Require<PhysicsWorld>();
        for (var i = 1; i < Links; i++)
            world.IgnoreCollision(bodies[i].GetComponent<Collider>()!, bodies[i - 1].GetComponent<Collider>()!);

        var fastest = 0f;
        var widestGap = 0f;
        for (var step = 0; step < 300; step++)
        {
            _host.Step();
            for (var i = 0; i < Links; i++)
            {
                fastest = MathF.Max(fastest, bodies[i].Velocity.Length());
                Assert.True(float.IsFinite(bodies[i].Transform.Position.Y), $"limb {i} went to {bodies[i].Transform.Position}");
                if (i > 0)
                    widestGap = MathF.Max(widestGap, Gap(bodies[i], bodies[i - 1], Length));
            }
        }

        // Falling 6 m reaches about 11 m/s; anything far beyond it is the solver throwing limbs about.
        Assert.InRange(fastest, 0f, 14f);
        Assert.InRange(widestGap, 0f, 0.03f);
        foreach (var body in bodies)
        {
            Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
            Assert.InRange(body.Transform.Position.Y, 0.1f, 0.5f);
        }
    }

    /// <summary>A limb: a 1 m capsule hanging by its top end from <see cref="Pivot"/>, its joint axis along it.</summary>
    private Rigidbody Pendulum(Action<BallJoint> configure)
    {
        Rigidbody? body = null;
        _host.LoadScene(scene =>
        {
            var bob = scene.CreateObject("Bob");
            bob.Transform.Position = Pivot - TopEnd;
            body = bob.AddComponent<Rigidbody>();
            body.Mass = 2f;
            body.MaxAngularVelocity = 100f;
            body.AngularDrag = 0f;
            var capsule = bob.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            capsule.Height = 1f;
            var joint = bob.AddComponent<BallJoint>();
            joint.Anchor = TopEnd;
            joint.Axis = Vector3.UnitY;
            configure(joint);
        });
        return body!;
    }

    /// <summary>Sets the limb turning about the pivot, in radians per second: swinging about Z, twisting about its own axis.</summary>
    private static void Kick(Rigidbody bob, float swing = 0f, float twist = 0f)
    {
        bob.AngularVelocity = new Vector3(0f, twist, swing);
        bob.Velocity = Vector3.Cross(bob.AngularVelocity, -TopEnd);
    }

    private Motion Track(Rigidbody bob, double seconds)
    {
        var motion = new Motion();
        var steps = (int)Math.Round(seconds / GameTime.FixedDeltaTime);
        for (var i = 0; i < steps; i++)
        {
            _host.Step();
            var rotation = bob.Transform.Rotation;
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var swing = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg;
            var twist = MathUtil.Wrap180(2f * MathF.Atan2(rotation.Y, rotation.W) * MathUtil.Rad2Deg);
            motion.MaxSwing = MathF.Max(motion.MaxSwing, swing);
            motion.MinTwist = MathF.Min(motion.MinTwist, twist);
            motion.MaxTwist = MathF.Max(motion.MaxTwist, twist);
            motion.MaxAnchorGap = MathF.Max(motion.MaxAnchorGap, Vector3.Distance(bob.Transform.TransformPoint(TopEnd), Pivot));
        }
        return motion;
    }

    /// <summary>How far apart the two ends of neighbouring limbs that share a joint are.</summary>
    private static float Gap(Rigidbody limb, Rigidbody previous, float length) =>
        Vector3.Distance(limb.Transform.TransformPoint(new Vector3(0f, length * 0.5f, 0f)),
            previous.Transform.TransformPoint(new Vector3(0f, -length * 0.5f, 0f)));

    private sealed class Motion
    {
        public float MaxSwing;
        public float MinTwist;
        public float MaxTwist;
        public float MaxAnchorGap;
    }
}
