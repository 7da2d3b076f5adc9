using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// Drops contacts that must not push: triggers, disabled colliders and ignored pairs; everything
/// else goes on to the world's own filter. It may run on several worker threads at once, so it only
/// reads: the maps it looks in change only between steps, on the main thread.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a is not null && b is not null)
        {
            if (a.IsTrigger || b.IsTrigger || !a.Enabled || !b.Enabled || world.IsIgnored(a, b))
                return false;
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}

/// <summary>
/// Pairs that involve a heightfield never reach the world's own narrow phase (it knows only shapes):
/// the heightfield makes the contacts for a moving body itself, and nothing at all for static or
/// kinematic ones, triggers, disabled colliders and ignored pairs. A body with continuous collision
/// looks a step ahead along its velocity. Like the filter above it only reads our maps.
/// </summary>
internal sealed class TerrainContacts(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is Heightfield fieldA)
            Collide(fieldA, proxyB);
        else if (proxyB is Heightfield fieldB)
            Collide(fieldB, proxyA);
        else
            return true;
        return false;
    }

    private void Collide(Heightfield field, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: true } body } shape)
            return;
        var collider = physics.ColliderOf(shape);
        if (collider is null || collider.IsTrigger || !collider.Enabled || !field.Collider.Enabled || physics.IsIgnored(collider, field.Collider))
            return;
        var sweep = body.EnableCcd ? JitterMath.ToV(body.Velocity) * physics.StepSeconds : Vector3.Zero;
        field.Collide(physics.World!, shape, sweep);
    }
}
