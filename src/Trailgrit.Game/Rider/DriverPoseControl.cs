using System.Numerics;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;
using WheelsSystem;

namespace Trailgrit.Game.Rider;

/// <summary>
/// Holds the animated rider on the bike: hands on the handlebar and feet on the foot rests by
/// inverse kinematics, elbows and knees towards their hints, the head turned to where the bike is
/// going, and the body tilted with the bike's pitch by scrubbing one pose animation — towards its
/// start the steeper the bike climbs, towards its end the steeper it dives.
/// </summary>
public sealed class DriverPoseControl : Behaviour, IAnimatorIK
{
    public Animator? animator;

    public Vehicle? vehicle;

    /// <summary>The bike's child "DriverIK" that holds the limb targets.</summary>
    public Transform? driverIK;

    public Transform? rightHand;
    public Transform? leftHand;
    public Transform? rightFoot;
    public Transform? leftFoot;

    public Transform? rightElbow;
    public Transform? leftElbow;
    public Transform? leftKnee;
    public Transform? rightKnee;

    /// <summary>Which pose animation is scrubbed.</summary>
    public PoseState state = PoseState.FrontBack;

    public float min01;

    public float max01 = 1f;

    /// <summary>The pose animation's current normalised time.</summary>
    public float animTime;

    // The states' names, made once rather than each step.
    private static readonly string[] StateNames = Enum.GetNames<PoseState>();

    /// <summary>Puts a limb's goal on its target, position and rotation at full weight.</summary>
    public void SetIK(Transform target, AvatarIKGoal ikGoal)
    {
        if (animator is null)
            return;
        animator.SetIKPositionWeight(ikGoal, 1f);
        animator.SetIKRotationWeight(ikGoal, 1f);
        animator.SetIKPosition(ikGoal, target.Position);
        animator.SetIKRotation(ikGoal, target.Rotation);
    }

    /// <summary>The inverse-kinematics pass: the head looks ahead, the limbs reach their targets, the hints bend them.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || vehicle is null)
            return;
        var velocity = vehicle.body?.Velocity ?? Vector3.Zero;
        var speed = velocity.Length();
        if (speed > 20f)
            velocity *= 20f / speed;
        animator.SetLookAtWeight(0.5f);
        animator.SetLookAtPosition(vehicle.Transform.Position + velocity);
        if (rightHand is not null)
            SetIK(rightHand, AvatarIKGoal.RightHand);
        if (leftHand is not null)
            SetIK(leftHand, AvatarIKGoal.LeftHand);
        if (rightFoot is not null)
            SetIK(rightFoot, AvatarIKGoal.RightFoot);
        if (leftFoot is not null)
            SetIK(leftFoot, AvatarIKGoal.LeftFoot);
        Hint(leftElbow, AvatarIKHint.LeftElbow);
        Hint(rightElbow, AvatarIKHint.RightElbow);
        Hint(leftKnee, AvatarIKHint.LeftKnee);
        Hint(rightKnee, AvatarIKHint.RightKnee);
    }

    // Wake: the bike, its limb targets and hints, and the animator; without a bike or an animator the pose control switches off.
    protected override void OnWake()
    {
        vehicle = GetComponentInParent<Vehicle>();
        if (vehicle is null)
        {
            Enabled = false;
            return;
        }
        driverIK = vehicle.Transform.Find("DriverIK");
        rightHand = Target("RightHandPivot");
        leftHand = Target("LeftHandPivot");
        rightFoot = Target("RightFootPivot");
        leftFoot = Target("LeftFootPivot");
        rightElbow = driverIK?.Find("RightElbow");
        leftElbow = driverIK?.Find("LeftElbow");
        leftKnee = driverIK?.Find("LeftKnee");
        rightKnee = driverIK?.Find("RightKnee");
        animator = GetComponent<Animator>();
        if (animator is null)
            Enabled = false;
    }

    // Start: the hand pivots turn with the handlebar from now on, the foot pivots ride on the bike.
    protected override void OnStart()
    {
        if (vehicle is null)
            return;
        var bar = vehicle.steering?.Transform ?? vehicle.Transform;
        rightHand?.Parent?.SetParent(bar, keepWorldPose: true);
        leftHand?.Parent?.SetParent(bar, keepWorldPose: true);
        rightFoot?.Parent?.SetParent(vehicle.Transform, keepWorldPose: true);
        leftFoot?.Parent?.SetParent(vehicle.Transform, keepWorldPose: true);
    }

    // Each physics step: the pose animation's time follows the pitch.
    protected override void OnPhysicsStep()
    {
        if (animator is null || vehicle is null)
            return;
        var d = Vector3.Dot(vehicle.Transform.Forward, Vector3.UnitY);
        var target = Math.Clamp((0.5f - d) / (max01 - min01), min01, max01);
        animTime += (target - animTime) * MathF.Min(1f, 15f * Time.DeltaTime);
        animator.Play(StateNames[(int)state], -1, animTime);
    }

    private Transform? Target(string pivot) => driverIK?.Find(pivot) is { ChildCount: > 0 } p ? p.GetChild(0) : null;

    private void Hint(Transform? placement, AvatarIKHint hint)
    {
        if (placement is null || animator is null)
            return;
        animator.SetIKHintPositionWeight(hint, 1f);
        animator.SetIKHintPosition(hint, placement.Position);
    }
}
