using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Trailgrit.Platform.Core;
using Hinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Trailgrit.Platform.Physics;

/// <summary>A motor: drives the hinge towards a target speed, with at most a given torque.</summary>
/// <param name="TargetVelocity">Degrees per second.</param>
/// <param name="Force">Largest torque, newton metres.</param>
public readonly record struct JointMotor(float TargetVelocity, float Force);

/// <summary>A spring that pulls the hinge towards a target angle.</summary>
/// <param name="Spring">Newton metres per radian away from the target.</param>
/// <param name="Damper">Newton metre seconds per radian: resists the hinge's speed.</param>
/// <param name="TargetPosition">Degrees.</param>
public readonly record struct JointSpring(float Spring, float Damper, float TargetPosition);

/// <summary>The range a hinge may turn through, in degrees from where it was built.</summary>
public readonly record struct JointLimits(float Min, float Max);

/// <summary>
/// A hinge: the two bodies share the anchor and turn about one axis. Motor, spring and limits are
/// each switched on on their own. The angle counts from the pose the joint was built in; it is
/// positive when this object turns about +<see cref="PhysicsJoint.Axis"/> relative to the connected body.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    private Hinge? _hinge;
    private Jitter2.World? _world;
    private bool _useMotor;
    private bool _motorGiven;
    private JointMotor _motor;
    private bool _useLimits;
    private JointLimits _limits = new(-180f, 180f);
    private Vector3 _localAxis1;

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            _motorGiven = true;
            ApplyMotor();
        }
    }

    public JointMotor Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            _motorGiven = true;
            ApplyMotor();
        }
    }

    /// <summary>The spring acts as a torque applied before each step, so it works with or without the motor.</summary>
    public bool UseSpring { get; set; }

    public JointSpring Spring { get; set; }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            ApplyLimits();
        }
    }

    public JointLimits Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            ApplyLimits();
        }
    }

    /// <summary>The current angle in degrees, in (−180, 180].</summary>
    public float Angle
    {
        get
        {
            if (Body1 is null)
                return 0f;
            var d = Relative() * Quaternion.Inverse(InitialRelative);
            var twist = Vector3.Dot(new Vector3(d.X, d.Y, d.Z), _localAxis1);
            return MathUtil.Wrap180(2f * MathF.Atan2(twist, d.W) * MathUtil.Rad2Deg);
        }
    }

    /// <summary>The current turning speed in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (Body1 is null || Body2 is null)
                return 0f;
            var relative = JitterMath.ToV(Body2.AngularVelocity) - JitterMath.ToV(Body1.AngularVelocity);
            return Vector3.Dot(relative, CurrentWorldAxis()) * MathUtil.Rad2Deg;
        }
    }

    internal override void CreateConstraints(Jitter2.World world, RigidBody body1, RigidBody body2)
    {
        _world = world;
        var axis = WorldAxis;
        _localAxis1 = Vector3.Normalize(Vector3.Transform(axis, Quaternion.Inverse(JitterMath.ToQ(body1.Orientation))));
        // A hinge whose motor was never set goes without one: a motor of no torque holds nothing,
        // yet the solver would still work it every iteration (a quad's suspension arms and steering knuckles).
        var drive = _motorGiven ? JointDrive.Motor : JointDrive.None;
        _hinge = new Hinge(world, body1, body2, JitterMath.ToJ(WorldAnchor), JitterMath.ToJ(axis), AngularLimit.Full, drive);
        ApplyMotor();
        ApplyLimits();
    }

    internal override void DestroyConstraints()
    {
        if (_hinge is not null && _world is { IsDisposed: false })
        {
            foreach (var constraint in _hinge.Constraints)
                Remove(_world, constraint);
        }
        _hinge = null;
    }

    internal override void BeforeStep(float dt)
    {
        if (!UseSpring || Body1 is null || Body2 is null)
            return;
        var spring = Spring;
        var error = MathUtil.Wrap180(spring.TargetPosition - Angle) * MathUtil.Deg2Rad;
        var torque = spring.Spring * error - spring.Damper * Velocity * MathUtil.Deg2Rad;
        var axis = CurrentWorldAxis() * torque;
        Push(Body2, axis, dt);
        Push(Body1, -axis, dt);
    }

    private Vector3 CurrentWorldAxis() =>
        Body1 is null ? WorldAxis : Vector3.Transform(_localAxis1, JitterMath.ToQ(Body1.Orientation));

    private static void Push(RigidBody body, Vector3 torque, float dt)
    {
        if (body.MotionType != MotionType.Dynamic)
            return;
        var orientation = body.Orientation;
        var local = JVector.ConjugatedTransform(JitterMath.ToJ(torque), orientation);
        var inverseInertia = body.InverseInertia;
        body.AngularVelocity += JVector.Transform(JVector.Transform(local, inverseInertia), orientation) * dt;
    }

    private void ApplyMotor()
    {
        if (_hinge is null)
            return;
        if (_hinge.Motor is not { IsValid: true } motor)
        {
            // Built without one: the joint is built again, with its motor, before the next step.
            if (_motorGiven)
                Changed();
            return;
        }
        // The world's motor starts with no torque at all; it only drives once we give it some.
        motor.MaximumTorque = _useMotor ? MathF.Max(0f, _motor.Force) : 0f;
        motor.TargetVelocity = _motor.TargetVelocity * MathUtil.Deg2Rad;
    }

    private void ApplyLimits()
    {
        if (_hinge?.HingeAngle is not { IsValid: true } angle)
            return;
        angle.Limit = _useLimits
            ? AngularLimit.FromDegree(MathF.Min(_limits.Min, _limits.Max), MathF.Max(_limits.Min, _limits.Max))
            : AngularLimit.Full;
    }
}
