using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Physics;

/// <summary>One physics body and the object it stands for: a rigid body with its colliders, or one static collider.</summary>
internal sealed class BodyLink
{
    public BodyLink(RigidBody body, Transform transform, Rigidbody? owner)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
    }

    public RigidBody Body { get; }

    public Transform Transform { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    public List<Collider> Colliders { get; } = new(1);

    public List<RigidBodyShape> Shapes { get; } = new(1);

    /// <summary>The grid of a terrain collider's body, which stands in the world's tree instead of shapes.</summary>
    public Heightfield? Heightfield { get; set; }

    /// <summary>The transform's version when body and transform last agreed; a different one means code moved it.</summary>
    public int SyncedVersion { get; set; } = -1;

    public Vector3 CenterOfMassOffset => Owner?.CenterOfMass ?? Vector3.Zero;

    // Velocities code sets wait here until the world steps, merged with the step's forces and drag
    // into one write each: every write to a body with continuous collision re-inserts it in the
    // world's tree, and a car's behaviours and the world's forces would write several times a step.
    private Vector3 _stagedVelocity;
    private Vector3 _stagedAngularVelocity;
    private bool _velocityStaged;
    private bool _angularVelocityStaged;

    public Vector3 Velocity => _velocityStaged ? _stagedVelocity : JitterMath.ToV(Body.Velocity);

    public Vector3 AngularVelocity => _angularVelocityStaged ? _stagedAngularVelocity : JitterMath.ToV(Body.AngularVelocity);

    public void SetVelocity(Vector3 v)
    {
        _stagedVelocity = v;
        _velocityStaged = true;
    }

    public void SetAngularVelocity(Vector3 w)
    {
        _stagedAngularVelocity = w;
        _angularVelocityStaged = true;
    }

    /// <summary>Hands the world the velocities for its step, each written only if it changed.</summary>
    public void CommitVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocityStaged = false;
        _angularVelocityStaged = false;
        if (velocity != JitterMath.ToV(Body.Velocity))
            Body.Velocity = JitterMath.ToJ(velocity);
        if (angularVelocity != JitterMath.ToV(Body.AngularVelocity))
            Body.AngularVelocity = JitterMath.ToJ(angularVelocity);
    }

    /// <summary>Writes staged velocities now, for a step that sets them itself or an impulse that adds to them.</summary>
    public void CommitVelocities() => CommitVelocities(Velocity, AngularVelocity);

    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (Body.MotionType != MotionType.Dynamic)
            return;
        CommitVelocities();
        var j = JitterMath.ToJ(impulse);
        if (worldPoint is { } p)
        {
            var jp = JitterMath.ToJ(p);
            Body.ApplyImpulse(j, jp);
        }
        else
        {
            Body.ApplyImpulse(j);
        }
    }

    /// <summary>Puts the body where the transform says, centre of mass included.</summary>
    public void MoveBodyToTransform()
    {
        var rotation = Transform.Rotation;
        Body.Position = JitterMath.ToJ(Transform.Position + Vector3.Transform(CenterOfMassOffset, rotation));
        Body.Orientation = JitterMath.ToJ(rotation);
    }

    /// <summary>Changes the velocities by a force and a torque applied for one step.</summary>
    public void ApplyForces(Vector3 force, Vector3 torque, float dt)
    {
        var velocity = Velocity;
        var angularVelocity = AngularVelocity;
        AddForces(force, torque, dt, ref velocity, ref angularVelocity);
        CommitVelocities(velocity, angularVelocity);
    }

    /// <summary>Adds to velocities the change a force and a torque make over one step.</summary>
    public void AddForces(Vector3 force, Vector3 torque, float dt, ref Vector3 velocity, ref Vector3 angularVelocity)
    {
        if (Body.MotionType != MotionType.Dynamic || Body.Mass <= 0f)
            return;
        if (force != Vector3.Zero)
            velocity += force * (dt / Body.Mass);
        if (torque != Vector3.Zero)
        {
            // The inverse inertia is kept in body space: turn the torque in, scale it, turn it back out.
            var orientation = Body.Orientation;
            var local = JVector.ConjugatedTransform(JitterMath.ToJ(torque), orientation);
            var inverseInertia = Body.InverseInertia;
            var change = JVector.Transform(JVector.Transform(local, inverseInertia), orientation);
            angularVelocity += JitterMath.ToV(change) * dt;
        }
    }
}
