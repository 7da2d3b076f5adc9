using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// A ball and socket for ragdoll limbs: the bodies share the anchor; the swing away from
/// <see cref="PhysicsJoint.Axis"/> is held inside a cone and the twist about it inside a range.
/// Limits in degrees; a swing limit of 180 or more and a twist range of 360 or more leave that motion free,
/// and a swing limit of 0 or less holds the axes in line. A knock hard enough to turn the joint by
/// more than a few degrees in one physics step carries it that far past its limit before it stops.
/// </summary>
public sealed class BallJoint : PhysicsJoint
{
    private Jitter2.World? _world;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private HingeAngle? _aligned;
    private TwistAngle? _twist;

    public float SwingLimit { get; set; } = 180f;

    public float TwistMin { get; set; } = -180f;

    public float TwistMax { get; set; } = 180f;

    /// <summary>
    /// The twist about the axis as the world measures and limits it, degrees from the pose the joint
    /// was built in; 0 while the twist is free. It parts from a twist taken after the swing as the swing grows.
    /// </summary>
    internal float Twist => _twist is { IsValid: true } twist ? (float)twist.Angle.Degree : 0f;

    internal override void CreateConstraints(Jitter2.World world, RigidBody body1, RigidBody body2)
    {
        _world = world;
        // Created on their own, each constraint needs its initialise call before the next step.
        _socket = world.CreateConstraint<BallSocket>(body1, body2);
        _socket.Initialize(JitterMath.ToJ(WorldAnchor));
        var axis = JitterMath.ToJ(WorldAxis);
        if (SwingLimit <= 0f)
        {
            // The world's cone cannot close to nothing; a hinge angle free about the axis holds it in line instead.
            _aligned = world.CreateConstraint<HingeAngle>(body1, body2);
            _aligned.Initialize(axis, AngularLimit.Full);
        }
        else if (SwingLimit < 180f)
        {
            _cone = world.CreateConstraint<ConeLimit>(body1, body2);
            _cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimit));
        }
        if (TwistMax - TwistMin < 360f)
        {
            _twist = world.CreateConstraint<TwistAngle>(body1, body2);
            _twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(TwistMin, TwistMax), MathF.Max(TwistMin, TwistMax)));
        }
    }

    internal override void DestroyConstraints()
    {
        if (_world is { IsDisposed: false })
        {
            Remove(_world, _socket);
            Remove(_world, _cone);
            Remove(_world, _aligned);
            Remove(_world, _twist);
        }
        _socket = null;
        _cone = null;
        _aligned = null;
        _twist = null;
    }
}
