using System.Numerics;
using Trailgrit.Game.Rider;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Rider;

/// <summary>The rider's ragdoll, thrown from the seated pose: it must come to rest on the ground as a body can lie.</summary>
public sealed class RagdollTests(ITestOutputHelper output) : IDisposable
{
    // A limit may be crossed by a hard knock's turn before it stops the joint; at rest it holds.
    private const float KnockTolerance = 30f;

    private const float RestTolerance = 2f;

    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 9f)]
    [InlineData(4f, 5f, -3f)]
    [InlineData(0f, -2f, 14f)]
    public void A_ragdoll_thrown_from_the_seated_pose_lies_still_on_the_ground_within_five_seconds_inside_its_joint_limits(float vx, float vy, float vz)
    {
        Transform ragdoll = null!;
        Transform seated = null!;
        _host.LoadScene(scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            var gear = new RiderGear(new Color(0.9f, 0.4f, 0.1f));
            var mount = scene.CreateObject("Mount").Transform;
            mount.Position = new Vector3(0f, 1.1f, 0f);
            seated = RiderFigure.Build(scene, mount, "Driver", gear);
            var animator = seated.GameObject.AddComponent<Animator>();
            RiderPoses.AddStates(animator);
            animator.Play(nameof(PoseState.FrontBack), -1, 0.5f);
            ragdoll = RiderFigure.Build(scene, mount, "DriverRagdoll", gear);
            RiderFigure.MakeRagdoll(ragdoll);
        });
        _host.Step();

        var velocity = new Vector3(vx, vy, vz);
        Throw(seated, ragdoll, velocity);
        foreach (var bone in RiderFigure.Bones)
        {
            var a = RiderFigure.Find(seated, bone.Name)!;
            var b = RiderFigure.Find(ragdoll, bone.Name)!;
            Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-4f, $"{bone.Name} starts where the rider sat");
        }
        var bodies = ragdoll.GameObject.GetComponentsInChildren<Rigidbody>();
        _host.Step();
        Assert.All(bodies, b => Assert.True(Vector3.Distance(b.Velocity, velocity) < 0.25f * velocity.Length() + 1.5f,
            $"{b.Name} leaves at {b.Velocity}, thrown at {velocity}"));

        var worst = 0f;
        var worstJoint = "";
        for (var step = 0; step < 250; step++)
        {
            _host.Step();
            foreach (var bone in RiderFigure.Bones)
            {
                var excess = Excess(RiderFigure.Find(ragdoll, bone.Name)!);
                if (excess > worst)
                    (worst, worstJoint) = (excess, bone.Name);
            }
        }
        var resting = RiderFigure.Bones.Max(bone => Excess(RiderFigure.Find(ragdoll, bone.Name)!));
        var fastest = bodies.Max(b => b.Velocity.Length());
        var highest = bodies.Max(b => b.Transform.Position.Y);
        var lowest = bodies.Min(b => b.Transform.Position.Y);
        output.WriteLine($"worst excess {worst:F1}° at {worstJoint}, {resting:F1}° at rest; fastest {fastest:F3} m/s; bones from {lowest:F2} to {highest:F2} m");
        Assert.InRange(worst, 0f, KnockTolerance);
        Assert.InRange(resting, 0f, RestTolerance);
        // Still, bar a limb that may yet rock a little where it lies.
        Assert.InRange(fastest, 0f, 0.25f);
        Assert.InRange(highest, 0f, 0.6f);
        Assert.InRange(lowest, -0.02f, 0.6f);
    }

    // What a crash does to the ragdoll: the seated pose, bodies moving, colliders on, thrown.
    private static void Throw(Transform seated, Transform ragdoll, Vector3 velocity)
    {
        foreach (var body in ragdoll.GameObject.GetComponentsInChildren<Rigidbody>())
            body.IsKinematic = false;
        foreach (var collider in ragdoll.GameObject.GetComponentsInChildren<Collider>())
            collider.Enabled = true;
        foreach (var bone in RiderFigure.Bones)
        {
            var from = RiderFigure.Find(seated, bone.Name)!;
            var to = RiderFigure.Find(ragdoll, bone.Name)!;
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
        }
        foreach (var body in ragdoll.GameObject.GetComponentsInChildren<Rigidbody>())
            body.Velocity = velocity;
    }

    // How far a bone's joint stands outside its limits, degrees; built with no rotation, a bone's rest is its parent's frame.
    internal static float Excess(Transform bone)
    {
        if (bone.GameObject.GetComponent<HingeJoint>() is { } hinge)
            return MathF.Max(0f, MathF.Max(hinge.Limits.Min - hinge.Angle, hinge.Angle - hinge.Limits.Max));
        if (bone.GameObject.GetComponent<BallJoint>() is not { } ball)
            return 0f;
        var relative = Quaternion.Inverse(bone.Parent!.Rotation) * bone.Rotation;
        var axis = ball.Axis;
        var swing = MathF.Acos(Math.Clamp(Vector3.Dot(axis, Vector3.Transform(axis, relative)), -1f, 1f)) * MathUtil.Rad2Deg;
        // The twist as the joint holds it: taken after the swing it parts from the world's as the limb swings.
        var twistExcess = MathF.Max(0f, MathF.Max(ball.TwistMin - ball.Twist, ball.Twist - ball.TwistMax));
        return MathF.Max(MathF.Max(0f, swing - ball.SwingLimit), twistExcess);
    }
}
