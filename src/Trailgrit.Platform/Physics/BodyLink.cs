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

    public Vector3 Velocity => JitterMath.ToV(Body.Velocity);

    public Vector3 AngularVelocity => JitterMath.ToV(Body.AngularVelocity);

    public void SetVelocity(Vector3 v) => Body.Velocity = JitterMath.ToJ(v);

    public void SetAngularVelocity(Vector3 w) => Body.AngularVelocity = JitterMath.ToJ(w);

    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (Body.MotionType != MotionType.Dynamic)
            return;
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
        if (Body.MotionType != MotionType.Dynamic || Body.Mass <= 0f)
            return;
        if (force != Vector3.Zero)
            Body.Velocity += JitterMath.ToJ(force * (dt / Body.Mass));
        if (torque != Vector3.Zero)
        {
            // The inverse inertia is kept in body space: turn the torque in, scale it, turn it back out.
            var orientation = Body.Orientation;
            var local = JVector.ConjugatedTransform(JitterMath.ToJ(torque), orientation);
            var inverseInertia = Body.InverseInertia;
            var change = JVector.Transform(JVector.Transform(local, inverseInertia), orientation);
            Body.AngularVelocity += change * dt;
        }
    }
}
