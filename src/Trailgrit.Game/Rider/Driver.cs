using System.Numerics;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using WheelsSystem;

namespace Trailgrit.Game.Rider;

/// <summary>
/// The rider on a bike. When it wakes it finds the bike, its steering and its controller, keeps the
/// rider's ragdoll hidden and out of the bike's collisions, and each physics step, while the bike
/// is under control, tilts the rider against the bike's roll so that they sit upright on a slope.
/// </summary>
public abstract class Driver : Behaviour
{
    /// <summary>The rider's ragdoll controller (set in the scene).</summary>
    public DriverPhysics? driverPhysics;

    /// <summary>The controller above the rider, through which the player drives.</summary>
    public VehicleUserController? vehicleController;

    public Steering? steering;

    /// <summary>The bike on the root of the rider's hierarchy.</summary>
    public Vehicle? vehicle;

    /// <summary>The bike's child "DriverIK" that holds the limb targets.</summary>
    public Transform? driverIK;

    /// <summary>The bike's child "Driver": the animated rider.</summary>
    public Transform? driver;

    public Animator? animator;

    /// <summary>The largest tilt of the rider, degrees.</summary>
    public float deltaAngleOfRoll = 5f;

    /// <summary>+1 or −1: which way the rider tilts against the roll.</summary>
    public float angleOfRollDirection = 1f;

    /// <summary>The current tilt, degrees.</summary>
    public float angleOfRoll;

    /// <summary>
    /// The rider is thrown off by a crash that touched at <paramref name="hit"/>: the ragdoll takes
    /// over with the rider's pose and the bike's motion, and leaves the frame to the side away from the hit.
    /// </summary>
    public void ActivatePhysics(Vector3 hit)
    {
        if (driverPhysics is null)
            return;
        driverPhysics.SetActive(true);
        driverPhysics.ThrowClear(hit);
    }

    // Wake: the bike and its parts are found; the ragdoll is put away and made blind to the frame and
    // the crash sensor for good. Thrown, a rider whose legs start astride the frame would otherwise hook
    // onto it and slump over the bike instead of tumbling off it; the wheels still stop the body.
    protected override void OnWake()
    {
        animator = GetComponent<Animator>();
        vehicle = Transform.Root.GameObject.GetComponent<Vehicle>();
        steering = vehicle?.GetComponentInChildren<Steering>(includeInactive: true);
        if (vehicle is null || steering is null)
        {
            Enabled = false;
            return;
        }
        vehicleController = GetComponentInParent<VehicleUserController>();
        // The ragdoll copies its pose from the animated rider, so that one is found first.
        driverIK = vehicle.Transform.Find("DriverIK");
        driver = vehicle.Transform.Find("Driver");
        if (driverPhysics is not null)
        {
            var world = Runtime.Require<PhysicsWorld>();
            var sensor = vehicle.GetComponentInChildren<CrashChecker>(includeInactive: true)?.GetComponent<Collider>();
            foreach (var limb in driverPhysics.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (vehicle.bodyCollider is { } frame)
                    world.IgnoreCollision(limb, frame);
                if (sensor is not null)
                    world.IgnoreCollision(limb, sensor);
            }
            driverPhysics.OnAwake();
            driverPhysics.SetActive(false);
        }
    }

    // Each physics step: the rider's tilt.
    protected override void OnPhysicsStep() => Tilt();

    /// <summary>Tilts the rider against the bike's roll, up to <see cref="deltaAngleOfRoll"/>, unless the bike lies over or slides.</summary>
    protected void Tilt()
    {
        if (vehicleController is not { IsActiveAndEnabled: true } || vehicle?.body is not { } body)
            return;
        var frame = vehicle.Transform;
        if (Vector3.Dot(frame.Up, Vector3.UnitY) < 0.2f)
            return;
        if (IsSliding(body, frame))
            return;
        var target = Math.Clamp(angleOfRollDirection * -90f * Vector3.Dot(frame.Right, Vector3.UnitY), -deltaAngleOfRoll, deltaAngleOfRoll);
        angleOfRoll = MathUtil.Lerp(angleOfRoll, target, Time.DeltaTime * 3f);
        Transform.LocalRotation = MathUtil.Euler(0f, 0f, angleOfRoll);
    }

    /// <summary>Faster than 2.5 m/s and not going forwards: sliding sideways or rolling backwards.</summary>
    protected static bool IsSliding(Rigidbody body, Transform frame)
    {
        var velocity = body.Velocity;
        var speed = velocity.Length();
        return speed > 2.5f && Vector3.Dot(velocity / speed, frame.Forward) < 0.2f;
    }
}
