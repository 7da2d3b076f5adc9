using System.Numerics;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using WheelsSystem;

namespace Trailgrit.Game.Rider;

/// <summary>
/// Where a rider sits on a bike, in the bike's frame (the steering's frame for the grips), metres.
/// </summary>
/// <param name="Hips">The middle of the rider's hips, just above the saddle.</param>
/// <param name="Grip">The right grip in the steering's frame; the left one mirrors it across x.</param>
/// <param name="Peg">The right foot rest; the left one mirrors it.</param>
/// <param name="Elbow">The right elbow's hint; the left one mirrors it.</param>
/// <param name="Knee">The right knee's hint; the left one mirrors it.</param>
public sealed record RiderSeat(Vector3 Hips, Vector3 Grip, Vector3 Peg, Vector3 Elbow, Vector3 Knee);

/// <summary>
/// Puts a rider on a bike: the animated rider "Driver" with its animator, pose states, rider and
/// pose control; the ragdoll beside it; "DriverIK" with the hand and foot targets and the bend
/// hints; the crash sensor around the rider's body; and the reset on the bike itself.
/// </summary>
public static class RiderBuilder
{
    // The crash sensor's box, from the saddle up over the rider's head, and forwards half a metre
    // past the bike's nose: a wall ahead meets it while the bike still has its speed, so the rider
    // is thrown on over the bars rather than left to slump as the frame stops.
    private static readonly Vector3 SensorSize = new(0.6f, 0.9f, 2f);
    private static readonly Vector3 SensorAboveHips = new(0f, 0.42f, 0.54f);

    /// <summary>Mounts a rider in <paramref name="gear"/> on <paramref name="bike"/> and returns the rider.</summary>
    public static QuadDriver Mount(Scene scene, Vehicle bike, RiderSeat seat, RiderGear gear)
    {
        var root = bike.Transform;
        var steering = bike.steering?.Transform ?? root;
        Targets(scene, root, steering, seat);

        var figure = RiderFigure.Build(scene, root, "Driver", gear);
        figure.LocalPosition = seat.Hips;
        var animator = figure.GameObject.AddComponent<Animator>();
        RiderFigure.BindBones(animator, figure);
        RiderPoses.AddStates(animator);

        var ragdoll = RiderFigure.Build(scene, root, "DriverRagdoll", gear);
        ragdoll.LocalPosition = seat.Hips;
        RiderFigure.MakeRagdoll(ragdoll);
        var physics = ragdoll.GameObject.AddComponent<DriverPhysics>();
        physics.driverPhysics = ragdoll;
        physics.rootBody = RiderFigure.Find(ragdoll, "Pelvis")!.GameObject.GetComponent<Rigidbody>();

        var sensor = Sensor(scene, bike, seat);
        physics.crashChecker = sensor;

        var rider = figure.GameObject.AddComponent<QuadDriver>();
        rider.driverPhysics = physics;
        physics.driver = rider;
        figure.GameObject.AddComponent<DriverPoseControl>();
        if (bike.GetComponent<VehicleResset>() is null)
            bike.GameObject.AddComponent<VehicleResset>();
        return rider;
    }

    private static void Targets(Scene scene, Transform root, Transform steering, RiderSeat seat)
    {
        var ik = scene.CreateObject("DriverIK", root).Transform;
        foreach (var (side, mirror) in new[] { ("Right", 1f), ("Left", -1f) })
        {
            var m = new Vector3(mirror, 1f, 1f);
            // The hands close round the grips, fingers forwards over the bar.
            Target(scene, ik, side + "HandPivot", steering.TransformPoint(seat.Grip * m), root.Rotation * MathUtil.Euler(-75f, 0f, 0f));
            Target(scene, ik, side + "FootPivot", root.TransformPoint(seat.Peg * m), root.Rotation);
            scene.CreateObject(side + "Elbow", ik).Transform.Position = root.TransformPoint(seat.Elbow * m);
            scene.CreateObject(side + "Knee", ik).Transform.Position = root.TransformPoint(seat.Knee * m);
        }
    }

    private static void Target(Scene scene, Transform ik, string pivotName, Vector3 position, Quaternion rotation)
    {
        var pivot = scene.CreateObject(pivotName, ik).Transform;
        pivot.Position = position;
        var target = scene.CreateObject(pivotName.Replace("Pivot", "Target"), pivot).Transform;
        target.Rotation = rotation;
    }

    // A light box round the rider's body, held to the frame by a joint that lets it neither swing nor twist.
    private static CrashChecker Sensor(Scene scene, Vehicle bike, RiderSeat seat)
    {
        var sensor = scene.CreateObject("CrashSensor", bike.Transform);
        sensor.Transform.LocalPosition = seat.Hips + SensorAboveHips;
        var body = sensor.AddComponent<Rigidbody>();
        body.Mass = 2f;
        var box = sensor.AddComponent<BoxCollider>();
        box.Size = SensorSize;
        box.Friction = 0.3f;
        var mount = sensor.AddComponent<BallJoint>();
        mount.ConnectedBody = bike.body;
        mount.SwingLimit = 0f;
        mount.TwistMin = 0f;
        mount.TwistMax = 0f;
        return sensor.AddComponent<CrashChecker>();
    }
}
