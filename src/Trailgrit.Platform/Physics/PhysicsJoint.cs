using System.Numerics;
using Jitter2.Dynamics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// A joint between this object's <see cref="Rigidbody"/> and a connected one, or the world when
/// none is connected. Anchor and axis are in this object's local space and are taken as they are
/// when the joint is built: when it is enabled, or when its bodies are rebuilt.
/// </summary>
public abstract class PhysicsJoint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;

    /// <summary>The other body, or null to fix the joint to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The joint's main axis (the hinge axis, the twist axis), in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX;
            Changed();
        }
    }

    protected internal override void OnEnabled() => Runtime.Require<PhysicsWorld>().MarkChanged(this);

    protected internal override void OnDisabled() => Runtime.Require<PhysicsWorld>().Detach(this);

    internal RigidBody? Body1 { get; private set; }

    internal RigidBody? Body2 { get; private set; }

    internal Quaternion InitialRelative { get; private set; } = Quaternion.Identity;

    internal Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    internal Vector3 WorldAxis => Vector3.Normalize(Transform.TransformDirection(_axis));

    /// <summary>Creates the constraints anew between the current bodies.</summary>
    internal void Rebuild(PhysicsWorld world)
    {
        DestroyConstraints();
        var own = GetComponent<Rigidbody>();
        var body2 = own is { IsActiveAndEnabled: true } ? world.BodyOf(own) : null;
        var body1 = _connectedBody is null || _connectedBody.IsActiveAndEnabled ? world.BodyOf(_connectedBody) : null;
        if (body1 is null || body2 is null || body1 == body2)
        {
            Runtime.Log.Write($"joint on {Name} has no body to hold; it does nothing");
            return;
        }
        Body1 = body1;
        Body2 = body2;
        InitialRelative = Relative();
        CreateConstraints(world.World!, body1, body2);
    }

    internal abstract void CreateConstraints(Jitter2.World world, RigidBody body1, RigidBody body2);

    internal abstract void DestroyConstraints();

    /// <summary>Before each world step: drives that the world has no constraint for are applied here as torques.</summary>
    internal virtual void BeforeStep(float dt)
    {
    }

    /// <summary>Body 2's orientation in body 1's frame.</summary>
    internal Quaternion Relative()
    {
        if (Body1 is null || Body2 is null)
            return Quaternion.Identity;
        return Quaternion.Inverse(JitterMath.ToQ(Body1.Orientation)) * JitterMath.ToQ(Body2.Orientation);
    }

    internal void Changed()
    {
        if (IsActiveAndEnabled)
            Runtime.Require<PhysicsWorld>().MarkChanged(this);
    }

    internal static void Remove(Jitter2.World world, Jitter2.Dynamics.Constraints.Constraint? constraint)
    {
        if (constraint is { IsValid: true })
            world.Remove(constraint);
    }
}
